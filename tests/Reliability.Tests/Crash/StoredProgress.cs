using Fendrel.Engine;

namespace Fendrel.Reliability.Tests;

/// <summary>
/// The progress a preference file holds, read by the engine's own table from a copy (so a damaged file is
/// not moved aside before the test has seen it). <see cref="problems"/> lists every warning the read gave.
/// </summary>
internal sealed record StoredProgress(bool exists, int launches, int level, int? gold, IReadOnlyDictionary<string, int> caps,
    IReadOnlyDictionary<string, int> slotLevels, IReadOnlyList<string> problems)
{
    /// <summary>Shop slots: object name, first price, price factor (price = factor * first * level).</summary>
    public static readonly (string slot, int firstPrice, int factor)[] Slots =
    [
        ("AddWarrior", 25, 2), ("AddMage", 40, 2), ("AddArcher", 50, 2), ("AddEnemy", 15, 2), ("Income", 30, 2),
        ("MergeWarriorButton", 20, 3), ("MergeMageButton", 20, 3),
    ];

    public static readonly string[] Kinds = ["Warrior", "Mage", "Dragon", "Archer", "Paladin"];

    public static StoredProgress Read(string prefsPath)
    {
        if (!File.Exists(prefsPath)) return new(false, 0, 1, null, new Dictionary<string, int>(), new Dictionary<string, int>(), []);
        var copy = Path.Combine(Path.GetTempPath(), $"fendrel-prefs-copy-{Guid.NewGuid():N}.json");
        File.Copy(prefsPath, copy);
        try
        {
            using var log = new Logger();
            var captured = log.StartCapture();
            var table = new Preferences(copy, log);
            var launches = table.GetInt("FD_PLAYER_LAUNCH_COUNT", 0);
            int? gold = table.HasKey("CURRENCY_GOLD1") ? table.GetInt("CURRENCY_GOLD1") : null;
            var caps = Kinds.ToDictionary(k => k, k => table.GetInt("TOTAL_AMOUNT" + k + "1", k == "Warrior" ? 1 : 0));
            var slots = Slots.ToDictionary(s => s.slot, s => table.GetInt(s.slot + "1", 1));
            var level = table.GetInt("LEVEL1", 1);
            return new(true, launches, level, gold, caps, slots, [.. captured.Select(static e => e.message)]);
        }
        finally
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(copy)!, Path.GetFileName(copy) + "*")) File.Delete(file);
        }
    }

    /// <summary>Gold held plus every coin ever spent in the shop: purchases move gold, they never make it vanish.</summary>
    public long wealth
    {
        get
        {
            long spent = 0;
            foreach (var (slot, firstPrice, factor) in Slots)
            {
                long l = slotLevels.GetValueOrDefault(slot, 1);
                spent += factor * firstPrice * (l - 1) * l / 2;
            }
            return (gold ?? 0) + spent;
        }
    }

    /// <summary>What the unit caps must be for the shop levels stored beside them.</summary>
    public IReadOnlyDictionary<string, int> capsImpliedBySlots
    {
        get
        {
            int Bought(string slot) => slotLevels[slot] - 1;
            return new Dictionary<string, int>
            {
                ["Warrior"] = 1 + Bought("AddWarrior") - 3 * Bought("MergeWarriorButton"),
                ["Mage"] = Bought("AddMage") - 3 * Bought("MergeMageButton"),
                ["Dragon"] = Bought("MergeMageButton"),
                ["Archer"] = Bought("AddArcher"),
                ["Paladin"] = Bought("MergeWarriorButton"),
            };
        }
    }

    public override string ToString() =>
        $"launches {launches}, level {level}, gold {gold?.ToString() ?? "-"}, caps [{string.Join(", ", caps.Select(static c => $"{c.Key} {c.Value}"))}], " +
        $"slots [{string.Join(", ", slotLevels.Select(static s => $"{s.Key} {s.Value}"))}]";
}
