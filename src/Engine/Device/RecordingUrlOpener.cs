namespace Fendrel.Engine;

/// <summary>Opens nothing and remembers what would have been opened (headless runs, tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> opened => _opened;

    public void Open(string url) => _opened.Add(url);
}
