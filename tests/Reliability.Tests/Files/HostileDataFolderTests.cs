/*
 * Runs the real executable on temporary data folders prepared with unreadable files, links, FIFOs,
 * foreign permissions or a full disk, then checks exit code, stderr, summary and what is left on
 * disk. Most tests begin with StockedFolder, whose known store makes a lost or reset value
 * visible, and end with another look at the store or another start. Folders made through
 * TempFolder are remembered and removed in Dispose. The tests rely on Unix modes and on tools such
 * as mkfifo, chown and stat.
 */
using System.Diagnostics;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// The built game against a data folder that another user, another instance, the disk or the content folder
/// turn against it: the progress on disk is never lost or replaced by defaults, nothing is written through a
/// link planted there, and the game neither hangs nor crashes.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileDataFolderTests : IDisposable
{
    private readonly List<string> _folders = [];

    /// <summary>
    /// The values differ from those of a fresh store, so falling back to defaults would show. One
    /// saved start turns launch count 4 into 5, which several tests use as proof of a write. The
    /// Warrior cap fits the shop level: 1 + (3 - 1) = 3.
    /// </summary>
    private const string StockedStore = """
        {"FD_PLAYER_LAUNCH_COUNT": {"int": 4}, "LEVEL1": {"int": 7}, "CURRENCY_GOLD1": {"int": 3210},
         "AddWarrior1": {"int": 3}, "TOTAL_AMOUNTWarrior1": {"int": 3}}
        """;

    private static bool IsRoot => Environment.UserName == "root";

    private string StockedFolder(string prefix)
    {
        var data = TempFolder(prefix);
        File.WriteAllText(Path.Combine(data, "prefs.json"), StockedStore);
        return data;
    }

    [Fact]
    public void AStoreThatCannotBeReadIsLeftAsItIsAndReadOnceItCanBe()
    {
        var data = StockedFolder("fendrel-unreadable-");
        var prefs = Path.Combine(data, "prefs.json");
        var before = File.ReadAllBytes(prefs);
        // Mode 0 stops the owner too, but not root with its full powers, hence RunWithoutOverrides
        // below.
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var run = RunWithoutOverrides(["--play", "--seconds", "20", "--summary", "--data-dir", data]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("could not read", run.Stderr);
        Assert.True(run.Summary.GetProperty("errors").GetInt32() >= 1, "the unread store is not counted as an error");

        // The test needs the permission back before it can compare the bytes itself.
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.False(File.Exists(prefs + ".tmp"));
        var next = FendrelProcess.Run(["--seconds", "2", "--summary", "--data-dir", data]);
        Assert.Equal(7, next.Summary.GetProperty("level").GetInt32());
        Assert.Equal(3210, next.Summary.GetProperty("gold").GetInt32());
    }

    [Fact]
    public void ASecondGameOnTheSameFolderExitsWith2AndAKilledOneLeavesItFree()
    {
        var data = StockedFolder("fendrel-twice-");
        using var first = Process.Start(FendrelProcess.StartInfo(["--play", "--seconds", "100000", "--data-dir", data]))!;
        try
        {
            // Its first write shows the folder is taken.
            WaitFor(() => File.ReadAllText(Path.Combine(data, "prefs.json")).Contains("FD_PLAYER_LAUNCH_COUNT\": {\n    \"int\": 5"), first);
            // The first game still runs here and holds the folder, so this start has to give up
            // with code 2.
            var second = FendrelProcess.Run(["--play", "--seconds", "5", "--summary", "--data-dir", data]);
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("in use", second.Stderr);
            // A summary line starts with a brace, so its absence shows that the second game
            // stopped before it reported any play.
            Assert.DoesNotContain('{', second.Stdout);
        }
        finally
        {
            // Kill sends SIGKILL, which gives the game no chance to clean up. The third start
            // therefore proves that the claim on the folder ends with the process.
            first.Kill();
            first.WaitForExit();
        }
        var third = FendrelProcess.Run(["--seconds", "2", "--summary", "--data-dir", data]);
        Assert.Equal(0, third.ExitCode);
        Assert.Equal(7, third.Summary.GetProperty("level").GetInt32());
    }

    [Fact]
    public void LinksPlantedInTheFolderAreNeverWrittenThrough()
    {
        var data = StockedFolder("fendrel-links-");
        var victim = Path.Combine(TempFolder("fendrel-victim-"), "victim");
        File.WriteAllText(victim, "someone else's file");
        string[] planted = ["prefs.json.tmp", "device-id.tmp", "advertising-id.tmp", "attribution.jsonl"];
        // Each name leads to the same victim file, so a write that followed any of these links
        // would change its text.
        foreach (var name in planted) File.CreateSymbolicLink(Path.Combine(data, name), victim);

        var run = FendrelProcess.Run(["--play", "--seconds", "20", "--summary", "--data-dir", data]);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("someone else's file", File.ReadAllText(victim));
        // The progress is still kept, in files of the game's own.
        var stored = StoredProgress.Read(Path.Combine(data, "prefs.json"));
        Assert.Equal(5, stored.launches);
        Assert.Equal(7, stored.level);
        foreach (var name in new[] { "prefs.json", "device-id", "advertising-id" })
            Assert.Null(new FileInfo(Path.Combine(data, name)).LinkTarget);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("attribution.jsonl"));
    }

    /// <summary>
    /// Giving a folder to another user takes root, so that case is offered only when the tests run
    /// as root.
    /// </summary>
    public static TheoryData<string> ForeignFolders => IsRoot ? ["writable by all", "another user's"] : ["writable by all"];

    [Theory]
    [MemberData(nameof(ForeignFolders))]
    public void AFolderOthersMayWriteInIsNotUsed(string how)
    {
        var data = StockedFolder("fendrel-foreign-");
        // Mode 755 leaves the owner as the only thing wrong with the folder; mode 777 leaves the
        // owner right and lets everyone write.
        if (how == "another user's") File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
        else File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        if (how == "another user's") Process.Start("chown", ["65534", data])!.WaitForExit();
        var before = File.ReadAllText(Path.Combine(data, "prefs.json"));

        var run = FendrelProcess.Run(["--play", "--seconds", "10", "--summary", "--data-dir", data]);
        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains($"not using {data} as the data folder"));
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The store is still the only entry, so the game left no log, id or temporary file in the
        // refused folder.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
    }

    [Fact]
    public void FifosAndDevicesInTheFoldersNeitherHangTheStartNorFloodIt()
    {
        var data = StockedFolder("fendrel-fifo-");
        var prefs = Path.Combine(data, "prefs.json");
        // The store moves aside to free its name for the FIFO. Opening a FIFO for reading normally
        // blocks until a writer comes, and /dev/zero never ends, so a plain read would hang or
        // grow without limit.
        File.Move(prefs, prefs + ".kept");
        MakeFifo(prefs);
        MakeFifo(Path.Combine(data, "device-id"));
        File.CreateSymbolicLink(Path.Combine(data, "advertising-id"), "/dev/zero");
        using var content = new ContentCopy();
        // mkfifo fails on a path that exists, so the copied file has to go first.
        File.Delete(Path.Combine(content.root, "Units/Mage.json"));
        MakeFifo(Path.Combine(content.root, "Units/Mage.json"));
        File.CreateSymbolicLink(Path.Combine(content.root, "I18n/zz.json"), "/dev/zero");

        // The shorter limit turns a hang into a TimeoutException after 60 seconds.
        var run = FendrelProcess.Run(["--play", "--seconds", "20", "--summary", "--data-dir", data, "--content", content.root], timeoutSeconds: 60);
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("Playing", run.Summary.GetProperty("state").GetString());
        foreach (var name in new[] { "prefs.json", "device-id", "Units/Mage.json", "I18n/zz.json" })
            Assert.Contains(name + ": not a regular file", run.Stderr);
        // Nothing replaced the FIFO standing where the store is.
        Assert.Equal("fifo", FileKind(prefs));
        Assert.False(File.Exists(prefs + ".tmp"));
    }

    [Fact]
    public void ALogFolderThatCannotBeWrittenCostsTheLogFileOnly()
    {
        var data = StockedFolder("fendrel-readonly-logs-");
        var logs = Path.Combine(data, "logs");
        Directory.CreateDirectory(logs);
        // Without the write bit the folder can be listed and entered, but no file can be created
        // in it.
        File.SetUnixFileMode(logs, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var run = RunWithoutOverrides(["--play", "--seconds", "20", "--summary", "--data-dir", data]);
        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("[Log] cannot open a log file"));
        Assert.Empty(Directory.GetFiles(logs));
        // Launch count 5 shows that the store next to the log folder was still saved.
        Assert.Equal(5, StoredProgress.Read(Path.Combine(data, "prefs.json")).launches);
    }

    [TmpfsFact]
    public void ADiskThatFillsUpDuringPlayCostsNoProgressAndNoCrash()
    {
        // A small file system of its own lets the test run out of space without touching the
        // machine's disk.
        using var disk = new Tmpfs(kilobytes: 1024);
        var data = Path.Combine(disk.root, "data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, StockedStore);

        using var game = Process.Start(FendrelProcess.StartInfo(["--autoplay", "--seed", "3", "--seconds", "100000", "--data-dir", data]))!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        StoredProgress stored;
        try
        {
            // The disk may fill only after the first save, so that the store is known to hold this
            // launch.
            WaitFor(() => StoredProgress.Read(prefs).launches == 5, game);
            disk.Fill();
            // The bot goes on buying and fighting; every write of the store fails now.
            Thread.Sleep(3000);
            // Read makes its copy in the system's temporary folder, so it does not need room on
            // the full disk.
            stored = StoredProgress.Read(prefs);
            Assert.False(game.HasExited, "the game ended on the full disk");
        }
        finally
        {
            // SIGTERM, unlike Kill, lets the game shut down by itself, so the exit code checked
            // below is its own. It stands in the finally block so that the game is stopped before
            // the disk is disposed, even after a failed check.
            Tmpfs.Run("kill", "-TERM", game.Id.ToString());
            Assert.True(game.WaitForExit(30_000), "the game did not stop on SIGTERM");
        }
        Assert.Equal(0, game.ExitCode);
        Assert.Empty(stored.problems);
        Assert.True(stored.level >= 7, stored.ToString());
        // Many saves may fail in those three seconds, yet the warning must come exactly once.
        Assert.Single(StreamText.Of(stderr).Split('\n'), l => l.Contains("[Prefs] could not write"));
        // The log file goes on while its last block has room, and is dropped once, when it has none.
        Assert.InRange(StreamText.Of(stderr).Split('\n').Count(static l => l.Contains("[Log] cannot write the log file any more")), 0, 1);
        Assert.Empty(StreamText.Of(stdout).Trim());

        // A start on the full disk: its new log file has no room at all.
        var full = FendrelProcess.Run(["--play", "--seconds", "20", "--summary", "--data-dir", data]);
        Assert.Equal(0, full.ExitCode);
        Assert.Single(full.Stderr.Split('\n'), l => l.Contains("[Log] cannot write the log file any more"));
        Assert.Single(full.Stderr.Split('\n'), l => l.Contains("[Prefs] could not write"));
        Assert.Equal(stored.level, full.Summary.GetProperty("level").GetInt32());
        // This start could not save its launch, so the count stays where the last good write left
        // it.
        Assert.Equal(stored.launches, StoredProgress.Read(prefs).launches);

        // What the store held at the last good write is what the next start plays on.
        disk.Free();
        var next = FendrelProcess.Run(["--seconds", "2", "--summary", "--data-dir", data]);
        Assert.Equal(0, next.ExitCode);
        Assert.True(next.Summary.GetProperty("level").GetInt32() >= stored.level);
        // With room again the launch is saved: 5 becomes 6, and the start on the full disk is not
        // counted.
        Assert.Equal(stored.launches + 1, StoredProgress.Read(prefs).launches);
    }

    private string TempFolder(string prefix)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        _folders.Add(folder);
        return folder;
    }

    // Modes and owners the tests changed are put back first, so that everything can go.
    public void Dispose()
    {
        foreach (var folder in _folders)
        {
            if (!Directory.Exists(folder)) continue;
            Process.Start("chmod", ["-R", "u+rwx", folder])!.WaitForExit();
            // A folder that still cannot be deleted is left behind, so cleanup does not turn a
            // passed test into a failed one.
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void MakeFifo(string path) => Process.Start("mkfifo", [path])!.WaitForExit();

    /// <summary>
    /// Asks stat for the file type in words, because File.Exists cannot tell a FIFO from a regular
    /// file.
    /// </summary>
    private static string FileKind(string path)
    {
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    /// <summary>Runs the game as this user without root's power to read and write past file permissions.</summary>
    private static FendrelProcess.Result RunWithoutOverrides(string[] args)
    {
        // An ordinary user has no such power, so the plain run will do.
        if (!IsRoot) return FendrelProcess.Run(args);
        var start = FendrelProcess.StartInfo(args);
        // setpriv empties the bounding and inheritable capability sets and then starts the game,
        // which stays user root but is held to file modes like anyone else. The argument list
        // already contains --headless from StartInfo.
        var wrapped = new ProcessStartInfo("setpriv", ["--bounding-set=-all", "--inh-caps=-all", start.FileName, .. start.ArgumentList])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = start.WorkingDirectory,
        };
        using var process = Process.Start(wrapped)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        return new FendrelProcess.Result(process.ExitCode, StreamText.Of(stdout), StreamText.Of(stderr));
    }

    /// <summary>
    /// Polls every 50 ms until the condition holds, and fails at once if the game has ended or
    /// after 30 seconds, so that a broken start cannot stall the tests.
    /// </summary>
    private static void WaitFor(Func<bool> condition, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (!Try(condition))
        {
            Assert.False(game.HasExited, "the first game ended early");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the first game never wrote its store");
            Thread.Sleep(50);
        }
    }

    private static bool Try(Func<bool> condition)
    {
        // The store may be missing or in the middle of being replaced when it is read; an
        // IOException therefore means "not yet". Other exceptions still end the wait.
        try { return condition(); }
        catch (IOException) { return false; }
    }
}
