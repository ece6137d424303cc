using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The in-game label of one unit kind: how many allies of the kind are alive against its cap. While the cap is 0
/// (every unit of the kind merged away) the counter is not drawn.
/// </summary>
public sealed class UnitCounterUI : FDBehaviour
{
    private static readonly Color EmptyColor = new(0.2f, 0.2f, 0.2f, 1f);

    public UnitBase.UnitType unitType;
    private RichText _tCounter = null!;
    private Graphic[] _face = [];
    private readonly Color _fullColor = new(0f, 0.62f, 0.82f, 1f);
    private int _shownCount = -1;
    private int _shownCap = -1;

    protected override void Awake()
    {
        base.Awake();
        _tCounter = GetComponentInChildren<RichText>()!;
        _face = [.. GetComponentsInChildren<Graphic>(true)];
    }

    protected override void Start()
    {
        if (DATAMANAGER!.GetMaxAmount(unitType) <= 0) sceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (GAME?.map?.unitSpawnManager is not { } spawner) return;
        var count = spawner.GetUnitTypeAmount(unitType);
        var cap = DATAMANAGER!.GetMaxAmount(unitType);
        _tCounter.color = cap == 0 ? EmptyColor : count == cap ? _fullColor : Color.white;
        for (var i = 0; i < _face.Length; i++) _face[i].enabled = cap > 0;
        if (count == _shownCount && cap == _shownCap) return;
        _shownCount = count;
        _shownCap = cap;
        _tCounter.text = count.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
    }
}
