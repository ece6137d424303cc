namespace Fendrel.Engine.Tests;

public sealed class DataFolderTests
{
    [Fact]
    public void TheFolderComesFromTheOverrideThenXdgThenHomeAndIsCreated()
    {
        using var temp = new TempFolder();
        var home = Path.Combine(temp.Path, "home");
        var xdg = Path.Combine(temp.Path, "xdg");
        var chosen = Path.Combine(temp.Path, "chosen");

        var cases = new (string? overrideDir, string? xdg, string expected)[]
        {
            (chosen, xdg, chosen),
            (null, xdg, Path.Combine(xdg, "fendrel")),
            (null, "relative/xdg", Path.Combine(home, ".local", "share", "fendrel")),
            (null, null, Path.Combine(home, ".local", "share", "fendrel")),
        };
        foreach (var (overrideDir, xdgValue, expected) in cases)
        {
            var folder = DataFolder.Resolve(overrideDir, xdgValue, home);
            Assert.NotNull(folder);
            Assert.Equal(expected, folder.Root);
            Assert.Equal(Path.Combine(expected, "logs"), folder.LogsFolder);
            Assert.True(Directory.Exists(folder.LogsFolder));
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsReportedNotThrown()
    {
        using var temp = new TempFolder();
        var blocker = temp.Write("file", "not a folder");
        Assert.Null(DataFolder.Resolve(Path.Combine(blocker, "data"), null, temp.Path));
    }
}
