using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The in-game label of one unit kind: how many allies of the kind are alive against its cap. While the cap is 0
/// (the kind never bought, or every unit of it merged away) the counter hides its object, so the column of
/// counters closes up; the in-game menu shows it again when the kind is bought or merged into.
/// </summary>
public sealed class UnitCounterUI : FDBehaviour
{
    public UnitBase.UnitType unitType;
    private RichText _tCounter = null!;
    private readonly Color _fullColor = new(0f, 0.62f, 0.82f, 1f);
    private int _shownCount = -1;
    private int _shownCap = -1;

    protected override void Awake()
    {
        base.Awake();
        _tCounter = GetComponentInChildren<RichText>()!;
    }

    protected override void Start()
    {
        if (DATAMANAGER!.GetMaxAmount(unitType) <= 0) sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (GAME?.map?.unitSpawnManager is not { } spawner) return;
        var cap = DATAMANAGER!.GetMaxAmount(unitType);
        if (cap <= 0)
        {
            sceneObject.SetActive(false);
            return;
        }
        var count = spawner.GetUnitTypeAmount(unitType);
        _tCounter.color = count == cap ? _fullColor : Color.white;
        if (count == _shownCount && cap == _shownCap) return;
        _shownCount = count;
        _shownCap = cap;
        _tCounter.text = count.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
    }
}
