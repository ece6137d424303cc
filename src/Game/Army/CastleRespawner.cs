using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The allied castle: creates units of each kind at its position with a short bounce, and shows on its gauge
/// how many units the army is missing. The gauge shows only while a level is being played.
/// </summary>
public class CastleRespawner : FDBehaviour
{
    public static readonly Color MAX_COLOR = new(0.3f, 0.3f, 0.3f, 1f);
    private const float RestingScale = 0.5f;

    /// <summary>The template of each kind at index (kind - 1).</summary>
    public List<UnitBase> unitsToSpawn = [];
    [NonSerialized] public ParticleEffect? levelUpVFX;
    [NonSerialized] public Slider slider = null!;
    [NonSerialized] public RichText tMax = null!;
    private Image? _sliderImage;
    private Color _baseSlideColor;
    private int _shownMissing = int.MinValue;
    private Action? _bounceDown;
    private Action? _bounceRest;

    protected static UnitSpawnManager? SpawnManager => GAME?.map?.unitSpawnManager;

    protected override void Awake()
    {
        base.Awake();
        levelUpVFX = GetComponentInChildren<ParticleEffect>();
        slider = GetComponentInChildren<Slider>()!;
        slider.value = 0f;
        tMax = slider.GetComponentInChildren<RichText>()!;
        _sliderImage = slider.fillRect?.GetComponent<Image>();
        _baseSlideColor = _sliderImage?.color ?? Color.white;
        _bounceRest = () => transform.ScaleTo(RestingScale, 0.05f).SetEase(Ease.InSine);
        _bounceDown = () => transform.ScaleTo(0.475f, 0.1f).SetEase(Ease.InOutSine).OnComplete(_bounceRest);
    }

    /// <summary>Creates one unit of <paramref name="unitType"/> at the castle, beside it in the army object.</summary>
    public UnitBase SpawnUnit(UnitBase.UnitType unitType)
    {
        BounceTransform();
        return Spawn(unitsToSpawn[(int)unitType - 1]);
    }

    protected T Spawn<T>(T template) where T : UnitBase =>
        Instantiate(template.sceneObject, transform.position, template.transform.rotation, transform.parent).GetComponent<T>()!;

    /// <summary>A 0.2 s squash that ends at the resting scale; a bounce still running is first brought to its end.</summary>
    protected void BounceTransform()
    {
        while (Tweens.Kill(transform, complete: true) > 0) { }
        transform.ScaleTo(0.525f, 0.05f).SetEase(Ease.OutSine).OnComplete(_bounceDown!);
    }

    protected override void Update()
    {
        var gauge = slider.sceneObject;
        var playing = GAME?.state == Game.States.Playing;
        if (gauge.activeSelf != playing) gauge.SetActive(playing);
        OnUpdate();
    }

    /// <summary>The per-frame readout: units missing from the allied army, grey once it is complete.</summary>
    protected virtual void OnUpdate()
    {
        if (SpawnManager is not { } spawner) return;
        ShowMissing(spawner.GetMaxTotalAllyAmount(), spawner.allies.Count);
    }

    protected void ShowMissing(int cap, int count)
    {
        var missing = cap - count;
        if (missing != _shownMissing)
        {
            _shownMissing = missing;
            tMax.text = missing.ToString(CultureInfo.InvariantCulture);
        }
        if (_sliderImage is not null) _sliderImage.color = count < cap ? _baseSlideColor : MAX_COLOR;
    }
}
