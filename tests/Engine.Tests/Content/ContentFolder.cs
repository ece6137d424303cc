/*
 * Writes the given files to a temporary folder, then starts a headless engine that reads its
 * content there; disposal ends the engine before deleting the folder.
 */
namespace Fendrel.Engine.Tests;

/// <summary>A temporary content folder and an engine that reads it.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TempFolder _folder = new();

    public ContentFolder(params (string path, string text)[] files)
    {
        foreach (var (path, text) in files) Add(path, text);
        Host = new HeadlessHost(new EngineOptions { ContentDirectory = _folder.Path });
    }

    public HeadlessHost Host { get; }
    public ResourceStore Store => Host.Engine.Resources;
    public string Root => _folder.Path;

    public void Add(string path, string text) => _folder.Write(path, text);

    /// <summary>
    /// Filters the log afresh on each read, so later errors appear too.
    /// </summary>
    public LogEntry[] Errors => [.. Host.LogEntries.Where(e => e.level == LogLevel.Error)];

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
