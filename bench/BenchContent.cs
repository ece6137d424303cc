using System.Text.Json;
using Fendrel.Desktop;
using Fendrel.PlayKit;

namespace Fendrel.Bench;

/// <summary>
/// A content folder for a bench run: the game's content as shipped, with the bench's own assets beside it
/// under "Bench/" (the stress map), so those resolve the game's templates by their usual paths while the
/// shipped folder stays free of them. Built from links in a temporary folder that goes away on dispose,
/// together with the data folders of the runs.
/// </summary>
internal sealed class BenchContent : IDisposable
{
    private readonly string _root = System.IO.Directory.CreateTempSubdirectory("fendrel-bench-").FullName;
    private int _runs;

    public BenchContent()
    {
        var shipped = ContentLocator.Find(null) ?? throw new InvalidOperationException("the game's content folder was not found");
        Directory = Path.Combine(_root, "content");
        System.IO.Directory.CreateDirectory(Directory);
        foreach (var entry in new DirectoryInfo(shipped).EnumerateFileSystemInfos())
            File.CreateSymbolicLink(Path.Combine(Directory, entry.Name), entry.FullName);
        File.CreateSymbolicLink(Path.Combine(Directory, "Bench"), Path.Combine(AppContext.BaseDirectory, "bench-content"));
    }

    public string Directory { get; }

    /// <summary>A fresh, empty data folder: every run starts as a first launch.</summary>
    public string NewDataDirectory() => System.IO.Directory.CreateDirectory(Path.Combine(_root, $"data{++_runs}")).FullName;

    /// <summary>
    /// A data folder of a player who answered the consent dialog on an earlier launch, so a battle on the field
    /// is measured without the dialog over it.
    /// </summary>
    public string NewAnsweredDataDirectory()
    {
        var folder = NewDataDirectory();
        var answered = new Dictionary<string, Dictionary<string, int>>
        {
            [FDDataManager.GDPR_ANALYTICS + "1"] = new() { ["int"] = 1 },
            [FDDataManager.GDPR_ADS + "1"] = new() { ["int"] = 1 },
        };
        File.WriteAllText(Path.Combine(folder, "prefs.json"), JsonSerializer.Serialize(answered));
        return folder;
    }

    public void Dispose() => System.IO.Directory.Delete(_root, recursive: true);
}
