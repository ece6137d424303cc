/*
 * Stores one seed's result as a pair of files and loads it again: the minute table as CSV, the
 * first moments and the error count as JSON. Write and Read must agree on the file names, which
 * are built from the seed number.
 */
using System.Text.Json;

namespace Fendrel.Balance;

/// <summary>One seed's run: its table and the moments of its first minutes.</summary>
public sealed record SeedResult(int seed, IReadOnlyList<MinuteRow> rows, double? firstMergeAffordable, double? firstBossReady, int errors)
{
    public string FileStem => $"seed-{seed}";

    public void Write(string directory)
    {
        MinuteRow.WriteCsv(Path.Combine(directory, FileStem + ".csv"), rows);
        File.WriteAllText(Path.Combine(directory, FileStem + ".json"),
            JsonSerializer.Serialize(new Moments(firstMergeAffordable, firstBossReady, errors)));
    }

    public static SeedResult Read(string directory, int seed)
    {
        // Repeats the pattern of FileStem, since no instance exists yet; change both together.
        var stem = Path.Combine(directory, $"seed-{seed}");
        // Deserialize gives null for the JSON literal null; a file with no text at all throws a
        // JsonException instead.
        var moments = JsonSerializer.Deserialize<Moments>(File.ReadAllText(stem + ".json"))
            ?? throw new InvalidDataException($"{stem}.json is empty");
        return new SeedResult(seed, MinuteRow.ReadCsv(stem + ".csv"), moments.firstMergeAffordable, moments.firstBossReady, moments.errors);
    }

    /// <summary>
    /// The JSON shape of the pair; its parameter names are the property names in the file, so
    /// renaming one breaks reading of files already written.
    /// </summary>
    private sealed record Moments(double? firstMergeAffordable, double? firstBossReady, int errors);
}
