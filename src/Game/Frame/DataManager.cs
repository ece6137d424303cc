using System.Globalization;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// The game's progress store: level, pseudonym, character, per-kind unit caps and shop upgrade levels.
/// Registers itself in the shared registry before any ordinary creation step, so every scene object
/// may read it from its own creation step on.
/// </summary>
[ExecutionOrder(-900)]
public sealed class DataManager : ADataManager
{
    public static readonly string PSEUDO = "PSEUDO";
    public static readonly string LEVEL = "LEVEL";
    public static readonly string NUMCHARACTER = "NUMCHARACTER";
    public static readonly int DEFAULT_LEVEL = 1;
    public const string TOTAL_AMOUNT = "TOTAL_AMOUNT";

    /// <summary>
    /// The highest unit cap, and level of a shop slot that grows an army, read from the store (content/README.md
    /// says why); a stored value past it, or below the least one play leaves, is read as the bound, with a line.
    /// </summary>
    public const int MAX_ARMY_LEVEL = 1000;

    /// <summary>The highest level of the income slot read from the store: gold per hit and kill stays a 32-bit number.</summary>
    public const int MAX_INCOME_LEVEL = 1_000_000;

    private const string DEFAULT_PSEUDO = "Player";
    private readonly HashSet<string> _reportedClamps = new(StringComparer.Ordinal);
    private static readonly string[] MaxAmountKeys = Array.ConvertAll(Enum.GetValues<UnitBase.UnitType>(), static t => TOTAL_AMOUNT + t);

    public DataManager() : base("", 1) { }

    protected override void Awake()
    {
        base.Awake();
        dataManager = this;
    }

    public int GetLevel() => GetInt(LEVEL, DEFAULT_LEVEL);

    public int NextLevel()
    {
        var level = GetLevel() + 1;
        SetInt(LEVEL, level);
        return level;
    }

    public int PrevLevel()
    {
        var level = Math.Max(GetLevel() - 1, 1);
        SetInt(LEVEL, level);
        return level;
    }

    public string GetPseudo() => GetString(PSEUDO, DEFAULT_PSEUDO);
    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => GetInt(NUMCHARACTER, -1);
    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => SetBool(CharacterKey(num), true);

    /// <summary>Character 0 is always unlocked: its flag is written on every call.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return GetBool(CharacterKey(num), false);
    }

    private static string CharacterKey(int num) => NUMCHARACTER + num.ToString(CultureInfo.InvariantCulture);

    /// <summary>Purchase level of a shop slot; the id is the slot's object name. Read within 1 to <paramref name="maxLevel"/>.</summary>
    public int GetUpgradeLevel(string upgradeID, int maxLevel = MAX_ARMY_LEVEL) => Bounded(upgradeID, GetInt(upgradeID, 1), 1, maxLevel);

    public void AddUpgradeLevel(string upgradeID, int maxLevel = MAX_ARMY_LEVEL) =>
        SetInt(upgradeID, Math.Min(GetUpgradeLevel(upgradeID, maxLevel) + 1, maxLevel));

    /// <summary>The player's number of units of a kind, the kind's cap in the army: 1 for Warrior, 0 for any other kind.</summary>
    public int GetMaxAmount(UnitBase.UnitType unitType)
    {
        var key = MaxAmountKey(unitType);
        return Bounded(key, GetInt(key, unitType == UnitBase.UnitType.Warrior ? 1 : 0), 0, MAX_ARMY_LEVEL);
    }

    // A store edited by hand or by another program must not ask for armies no frame can carry.
    private int Bounded(string key, int stored, int least, int most)
    {
        var bounded = Math.Clamp(stored, least, most);
        if (bounded != stored && _reportedClamps.Add(key))
            Log.Warning($"[Data] stored {GetKey(key)} is {stored}, outside {least} to {most} that play reaches; read as {bounded}");
        return bounded;
    }

    /// <summary>
    /// Adds <paramref name="add"/> (may be negative) to a kind's stored cap, kept within 0 to
    /// <see cref="MAX_ARMY_LEVEL"/>, and writes the new cap into the current map's spawn manager.
    /// </summary>
    public void AddMaxAmount(UnitBase.UnitType unitType, int add)
    {
        var cap = StoreMaxAmount(unitType, add);
        if (GAME?.map?.unitSpawnManager is { } spawner) spawner.maxUnitTypeAmount[unitType] = cap;
    }

    /// <summary>Adds <paramref name="add"/> to a kind's stored cap only, leaving the army as it is; the new cap.</summary>
    public int StoreMaxAmount(UnitBase.UnitType unitType, int add)
    {
        var cap = Math.Clamp(add + GetMaxAmount(unitType), 0, MAX_ARMY_LEVEL);
        SetInt(MaxAmountKey(unitType), cap);
        return cap;
    }

    private static string MaxAmountKey(UnitBase.UnitType unitType) =>
        (uint)unitType < (uint)MaxAmountKeys.Length ? MaxAmountKeys[(int)unitType] : TOTAL_AMOUNT + unitType;
}
