namespace Fendrel.Engine;

/// <summary>A content file that cannot be turned into objects: names the file, the object and the field.</summary>
public class ContentException(string file, string objectPath, string field, string reason)
    : Exception(Format(file, objectPath, field, reason))
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string Field { get; } = field;
    public string Reason { get; } = reason;

    private static string Format(string file, string objectPath, string field, string reason)
    {
        var where = file;
        if (objectPath.Length > 0) where += $": object '{objectPath}'";
        if (field.Length > 0) where += $": field '{field}'";
        return $"{where}: {reason}";
    }
}

/// <summary>A template reached through more templates in a chain than a template may be.</summary>
internal sealed class TemplateChainTooLongException(string file, string reference, int maxDepth)
    : ContentException(file, "", "", $"refers to template '{reference}' at the end of a chain of more than {maxDepth} templates naming one another; the chain is left out");
