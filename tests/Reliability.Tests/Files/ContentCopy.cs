/*
 * Copies the shipped content tree into a new temporary folder, so that a test can delete, replace
 * or add files there and hand the folder to the game with --content. The copy is made in the
 * constructor and lives until Dispose deletes it.
 */
namespace Fendrel.Reliability.Tests;

/// <summary>A private copy of the shipped content folder that a test may damage.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        root = Directory.CreateTempSubdirectory("fendrel-content-").FullName;
        var shipped = PlayingGame.ShippedContent();
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path below the shipped folder is kept, so Units/Mage.json lands at
            // Units/Mage.json under the new root.
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public readonly string root;

    public void Write(string relativePath, string text)
    {
        var target = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, text);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);
}
