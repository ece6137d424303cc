using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The root of one level: the gold paid per hit and the level's unit spawn manager.</summary>
public sealed class Map : FDBehaviour
{
    /// <summary>Gold paid for each hit an enemy survives, and the base of the kill bonus.</summary>
    [ValueRange(1, 1000)] public int incomePerHit = 1;

    /// <summary>Gold labels floating over this map's enemies now; a big fight shows no more than <see cref="PopUpGold.MaxShown"/>.</summary>
    public int goldLabelsShowing => goldLabels.Count;

    /// <summary>The gold labels showing now, oldest first.</summary>
    internal List<PopUpGold> goldLabels { get; } = new(PopUpGold.MaxShown);

    /// <summary>The bosses' health bars on this map, so a pack of bosses shows its bars apart.</summary>
    internal List<UnitHealthBar> healthBars { get; } = [];

    /// <summary>The level's spawn manager, found among the map's active descendants on creation.</summary>
    public UnitSpawnManager unitSpawnManager { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        unitSpawnManager = GetComponentInChildren<UnitSpawnManager>()!;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        foreach (var label in goldLabels) label.WriteAmount();
    }
}
