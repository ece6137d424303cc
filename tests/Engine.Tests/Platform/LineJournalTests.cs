namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class LineJournalTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("journal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void PastItsBoundTheOldestWholeLinesAreDroppedAndATooLargeRecordIsRefused()
    {
        using var host = new HeadlessHost();
        var journal = new LineJournal(Path.Combine(_folder, "kept.jsonl"), maxBytes: 40);
        for (var i = 0; i < 6; i++) Assert.True(journal.Append($"record-{i}-abc"));

        // 13 bytes a line with its break: the newest three fit in 40.
        string[] newest = ["record-3-abc", "record-4-abc", "record-5-abc"];
        Assert.Equal(newest, File.ReadAllLines(journal.Path));
        Assert.False(journal.Append(new string('x', 40)));
        Assert.Equal(newest, File.ReadAllLines(journal.Path));
        Assert.Contains(host.LogEntries, static e => e.level == LogLevel.Warning && e.message.Contains("does not fit"));
    }

    [Fact]
    public void AJournalPlantedAsALinkIsNeitherReadNorWrittenThrough()
    {
        using var host = new HeadlessHost();
        var target = Path.Combine(_folder, "elsewhere.txt");
        File.WriteAllText(target, "someone else's file\n");
        var path = Path.Combine(_folder, "kept.jsonl");
        File.CreateSymbolicLink(path, target);

        Assert.False(new LineJournal(path, 1024).Append("record"));
        Assert.Equal("someone else's file\n", File.ReadAllText(target));
    }
}
