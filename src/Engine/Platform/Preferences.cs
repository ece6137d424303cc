namespace Fendrel.Engine;

/// <summary>The key-value preference table (int, float, string), written to disk when it changed.</summary>
public sealed class Preferences(string? filePath, Logger log)
{
    public string? FilePath { get; } = filePath;
    internal Logger Log { get; } = log;

    public void FlushIfDirty()
    {
    }

    public void Flush()
    {
    }
}
