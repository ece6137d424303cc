using System.Text;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class PreferencesTests
{
    private static HeadlessHost Host(TempFolder data) => new(new EngineOptions { DataDirectory = data.Path });

    private static string[] AsideFiles(TempFolder data) => Directory.GetFiles(data.Path, "prefs.json.corrupt-*");

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        using var data = new TempFolder();
        using (var host = Host(data))
        {
            Prefs.SetInt("LEVEL1", 7);
            Prefs.SetFloat("VOLUME", 0.35f);
            Prefs.SetString("PSEUDO1", "Zoé \"the\" 1st");
            Prefs.SetInt("GONE", 1);
            host.Step();
            Prefs.DeleteKey("GONE");
        }

        using var next = Host(data);
        Assert.Equal(7, Prefs.GetInt("LEVEL1"));
        Assert.Equal(0.35f, Prefs.GetFloat("VOLUME"));
        Assert.Equal("Zoé \"the\" 1st", Prefs.GetString("PSEUDO1"));
        Assert.False(Prefs.HasKey("GONE"));
        // A value stored with another type reads as the caller's default.
        Assert.Equal(-1, Prefs.GetInt("PSEUDO1", -1));
        Assert.Equal("none", Prefs.GetString("LEVEL1", "none"));
        Assert.Equal(2.5f, Prefs.GetFloat("LEVEL1", 2.5f));
        Assert.Contains("\"int\": 7", File.ReadAllText(Path.Combine(data.Path, "prefs.json")));
        Assert.DoesNotContain(next.LogEntries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void DeleteAllEmptiesTheStoredTable()
    {
        using var data = new TempFolder();
        using (Host(data))
        {
            Prefs.SetInt("FD_PLAYER_LAUNCH_COUNT", 3);
            Prefs.SetString("FD_PLAYER_SAMPLE", "1-control");
        }
        using (Host(data)) Prefs.DeleteAll();
        using var last = Host(data);
        Assert.False(Prefs.HasKey("FD_PLAYER_LAUNCH_COUNT"));
        Assert.Equal("", Prefs.GetString("FD_PLAYER_SAMPLE"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("level=3; gold=oops") },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"LEVEL1\": {\"int\": 4},\n  \"CURRENCY_GOLD1\": {\"in") },
        { "binary", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0x9C, 0x00, 0x01, 0xC3] },
        { "an array", Encoding.UTF8.GetBytes("[{\"LEVEL1\": {\"int\": 4}}]") },
        { "a number", Encoding.UTF8.GetBytes("42") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsMovedAsideAndPlayStartsFromDefaults(string what, byte[] content)
    {
        using var data = new TempFolder();
        var file = Path.Combine(data.Path, "prefs.json");
        File.WriteAllBytes(file, content);

        using var host = Host(data);
        Assert.Equal(1, Prefs.GetInt("LEVEL1", 1));
        Assert.False(File.Exists(file), what);
        var aside = Assert.Single(AsideFiles(data));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(host.LogEntries, e => e.level == LogLevel.Warning);
        Assert.Contains(file, warning.message);
        Assert.Contains("damaged", warning.message);

        Prefs.SetInt("LEVEL1", 2);
        host.Step();
        host.Engine.Preferences.CompleteWrites();
        Assert.Equal(2, new Preferences(file, new Logger()).GetInt("LEVEL1"));
    }

    [Fact]
    public void AnAbsurdlyLargeFileIsNotReadButMovedAside()
    {
        using var data = new TempFolder();
        var file = Path.Combine(data.Path, "prefs.json");
        using (var stream = File.Create(file)) stream.SetLength(Preferences.MaxFileBytes + 1);

        using var host = Host(data);
        Assert.False(Prefs.HasKey("LEVEL1"));
        Assert.Single(AsideFiles(data));
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.Contains("longer than"));
    }

    [Fact]
    public void AStoreThatExistsButCannotBeReadIsNeverReplaced()
    {
        using var data = new TempFolder();
        var file = data.Write("prefs.json/progress", "not ours to replace");

        using (var host = Host(data))
        {
            Prefs.SetInt("LEVEL1", 3);
            host.Step();
            host.Engine.Preferences.Flush();
            Assert.Equal(3, Prefs.GetInt("LEVEL1"));
            var line = Assert.Single(host.LogEntries, e => e.level >= LogLevel.Warning);
            Assert.Equal(LogLevel.Error, line.level);
            Assert.Contains("could not read", line.message);
            Assert.Contains("without saving", line.message);
        }
        Assert.Equal("not ours to replace", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories).Where(File.Exists));
    }

    [Fact]
    public void ATableTooLargeToReadBackIsNotWrittenAndTheLastFileStays()
    {
        using var data = new TempFolder();
        using (var host = Host(data))
        {
            Prefs.SetInt("LEVEL1", 7);
            host.Engine.Preferences.Flush();
            Prefs.SetString("PSEUDO1", new string('x', (int)Preferences.MaxFileBytes));
            host.Engine.Preferences.Flush();
            Prefs.SetInt("LEVEL1", 8);
            host.Engine.Preferences.Flush();
            // Refused once with a line, then quietly until a write goes through again.
            var line = Assert.Single(host.LogEntries, e => e.level >= LogLevel.Warning);
            Assert.Equal(LogLevel.Error, line.level);
            Assert.Contains("the last file written stays", line.message);
            Prefs.DeleteKey("PSEUDO1");
        }

        using var next = Host(data);
        Assert.Equal(8, Prefs.GetInt("LEVEL1"));
        Assert.Empty(AsideFiles(data));
        Assert.DoesNotContain(next.LogEntries, e => e.level >= LogLevel.Warning);
    }

    [Fact]
    public void AWronglyTypedEntryIsSkippedWhileTheRestLoads()
    {
        using var data = new TempFolder();
        var file = data.Write("prefs.json",
            """{"LEVEL1": {"int": 5}, "GOLD": {"int": "lots"}, "BARE": 3, "BIG": {"int": 99999999999}, "PSEUDO1": {"string": "Ann"}}""");

        using var host = Host(data);
        Assert.Equal(5, Prefs.GetInt("LEVEL1"));
        Assert.Equal("Ann", Prefs.GetString("PSEUDO1"));
        Assert.False(Prefs.HasKey("GOLD"));
        Assert.False(Prefs.HasKey("BARE"));
        Assert.False(Prefs.HasKey("BIG"));
        foreach (var key in new[] { "GOLD", "BARE", "BIG" })
            Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.Contains($"'{key}'") && e.message.Contains(file));

        // The original is kept for inspection and the clean table is written at the end of the frame.
        Assert.Single(AsideFiles(data));
        host.Step();
        host.Engine.Preferences.CompleteWrites();
        Assert.DoesNotContain("lots", File.ReadAllText(file));
        Assert.Equal(5, new Preferences(file, new Logger()).GetInt("LEVEL1"));
    }

    [Fact]
    public void AWriteCutShortLeavesTheLastGoodValues()
    {
        using var data = new TempFolder();
        using (Host(data)) Prefs.SetInt("LEVEL1", 4);

        // A writer that died mid-write leaves a partial temporary file beside the good one.
        File.WriteAllText(Path.Combine(data.Path, "prefs.json.tmp"), "{\"LEVEL1\": {\"int\": 5");
        using (var host = Host(data))
        {
            Assert.Equal(4, Prefs.GetInt("LEVEL1"));
            Assert.DoesNotContain(host.LogEntries, e => e.level >= LogLevel.Warning);
            Assert.Empty(AsideFiles(data));

            // A write that cannot complete never touches the good file.
            File.Delete(Path.Combine(data.Path, "prefs.json.tmp"));
            Directory.CreateDirectory(Path.Combine(data.Path, "prefs.json.tmp"));
            Prefs.SetInt("LEVEL1", 6);
            host.Step();
            host.Engine.Preferences.CompleteWrites();
            Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains("could not write"));
            Assert.Equal(6, Prefs.GetInt("LEVEL1"));
            Directory.Delete(Path.Combine(data.Path, "prefs.json.tmp"));
        }

        // The quit retried the write once the obstacle was gone.
        using var last = Host(data);
        Assert.Equal(6, Prefs.GetInt("LEVEL1"));
    }

    private sealed class Saver : Behaviour
    {
        [NonSerialized] public Action? onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }

    [Fact]
    public void TheEndOfFrameFlushWritesChangesAtMostOnceASecondAndPauseWritesAtOnce()
    {
        using var data = new TempFolder();
        using var host = Host(data);
        var saver = host.Engine.CreateObject("Saver").AddComponent<Saver>();
        var prefs = host.Engine.Preferences;
        int OnDisk(string key)
        {
            prefs.CompleteWrites();
            return new Preferences(prefs.FilePath, new Logger()).GetInt(key);
        }
        host.Step();
        Assert.Equal(0, prefs.WriteCount);

        saver.onUpdate = () =>
        {
            Prefs.SetInt("LEVEL1", 2);
            Prefs.SetInt("CURRENCY_GOLD1", 50);
            Prefs.SetString("LANGUAGE1", "FR");
        };
        host.Step();
        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(50, OnDisk("CURRENCY_GOLD1"));

        // Writing the values already stored is no change.
        host.Step();
        host.Step();
        Assert.Equal(1, prefs.WriteCount);

        // Gold changing on every frame for a second and a half: one more write, a second after the first.
        saver.onUpdate = () => Prefs.SetInt("CURRENCY_GOLD1", Prefs.GetInt("CURRENCY_GOLD1") + 1);
        host.RunFor(1.5f);
        Assert.Equal(2, prefs.WriteCount);
        Assert.InRange(OnDisk("CURRENCY_GOLD1"), 51, Prefs.GetInt("CURRENCY_GOLD1") - 1);

        saver.onUpdate = null;
        Prefs.SetInt("LEVEL1", 3);
        host.Engine.SetPaused(true);
        Assert.Equal(3, prefs.WriteCount);
        Assert.Equal(3, OnDisk("LEVEL1"));
        Assert.Equal(Prefs.GetInt("CURRENCY_GOLD1"), OnDisk("CURRENCY_GOLD1"));

        // After a quiet second, a change goes out at the end of its own frame.
        host.Engine.SetPaused(false);
        host.RunFor(1.1f);
        Prefs.SetInt("LEVEL1", 4);
        host.Step();
        Assert.Equal(4, prefs.WriteCount);
        Assert.Equal(4, OnDisk("LEVEL1"));
    }

    [Fact]
    public void WithoutADataFolderTheTableLivesInMemory()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("LEVEL1", 9);
        Prefs.SetFloat("BAD", float.NaN);
        host.Step();
        Assert.Null(host.Engine.Preferences.FilePath);
        Assert.Equal(9, Prefs.GetInt("LEVEL1"));
        Assert.False(Prefs.HasKey("BAD"));
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Warning && e.message.Contains("'BAD'"));
    }
}
