using System.Text.Json;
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
    /// <summary>Each shop slot, its base price as the shipped game scene sets it, and its price factor.</summary>
    public static readonly (string slot, int basePrice, int factor)[] Slots =
    [
        ("AddWarrior", BasePrice("AddWarrior"), 2), ("AddMage", BasePrice("AddMage"), 2), ("AddArcher", BasePrice("AddArcher"), 2),
        ("AddEnemy", BasePrice("AddEnemy"), 2), ("Income", BasePrice("Income"), 2),
        ("MergeWarriorButton", BasePrice("MergeWarriorButton"), 3), ("MergeMageButton", BasePrice("MergeMageButton"), 3),
    ];

    private static JsonElement? _scene;

    private static int BasePrice(string slot)
    {
        _scene ??= JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "Game.json"))).RootElement.Clone();
        return FindPrice(_scene.Value, slot) ?? throw new InvalidOperationException($"the game scene has no shop slot {slot} with a price");
    }

    private static int? FindPrice(JsonElement element, string slot)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                if (FindPrice(item, slot) is { } found) return found;
            return null;
        }
        if (element.ValueKind != JsonValueKind.Object) return null;
        if (element.TryGetProperty("name", out var name) && name.ValueEquals(slot) && element.TryGetProperty("components", out var components))
            foreach (var component in components.EnumerateArray())
                if (component.TryGetProperty("price", out var price)) return price.GetInt32();
        foreach (var property in element.EnumerateObject())
            if (FindPrice(property.Value, slot) is { } found) return found;
        return null;
    }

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
            foreach (var (slot, basePrice, factor) in Slots)
            {
                long l = slotLevels.GetValueOrDefault(slot, 1);
                spent += factor * basePrice * (l - 1) * l / 2;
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
