namespace Fendrel.Engine;

/// <summary>The text of a content file (.txt or .json), named after the file without its extension.</summary>
public sealed class TextAsset(string name, string text)
{
    public string name { get; } = name;
    public string text { get; } = text;

    /// <summary>The file it was read from, for messages.</summary>
    internal string? SourceFile { get; init; }

    public override string ToString() => name;
}
