using System.Globalization;
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The allied castle: creates units of each kind at its gate with a short bounce, and shows on its gauge how
/// many units the army is missing. The gauge shows only while a level is being played.
/// </summary>
public class CastleRespawner : FDBehaviour
{
    public static readonly Color MAX_COLOR = new(0.3f, 0.3f, 0.3f, 1f);
    private const float RestingScale = 0.5f;
    // Units that come out in the same frame stand in a short file in front of the gate, this many abreast
    // (the road and its verges), with this much room between two soldiers beyond their own width.
    private const int FILE_WIDTH = 7;
    private const float FILE_GAP = 0.05f;

    /// <summary>Where units come out, in the castle's own space: on the road just outside the gate.</summary>
    public Vector3 gateOffset = new(0f, 0f, 3.4f);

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
    private int _fileFrame = -1;
    private int _inFile;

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

    /// <summary>Creates one unit of <paramref name="unitType"/> at the castle's gate, beside the castle in the army object.</summary>
    public UnitBase SpawnUnit(UnitBase.UnitType unitType)
    {
        BounceTransform();
        return Spawn(unitsToSpawn[(int)unitType - 1]);
    }

    protected T Spawn<T>(T template) where T : UnitBase =>
        Instantiate(template.sceneObject, NextPlaceInFile(template), template.transform.rotation, transform.parent).GetComponent<T>()!;

    /// <summary>
    /// The first unit of a frame comes out at the gate; the others of that frame line up beside and then ahead
    /// of it, so a whole army stands on the road as a short file instead of being pushed apart from one point.
    /// </summary>
    private Vector3 NextPlaceInFile(UnitBase template)
    {
        var frame = Time.frameCount;
        if (frame != _fileFrame)
        {
            _fileFrame = frame;
            _inFile = 0;
        }
        var index = _inFile++;
        var spacing = 2f * (template.GetComponent<NavAgent>()?.radius ?? 0.5f) + FILE_GAP;
        // From the middle of the gate outwards: 0, +1, -1, +2, -2 and so on.
        var column = index % FILE_WIDTH;
        var across = (column + 1) / 2 * (column % 2 == 1 ? 1f : -1f) * spacing;
        var ahead = index / FILE_WIDTH * spacing;
        var t = transform;
        var gate = t.TransformPoint(gateOffset);
        var forward = Vector3.Normalize(t.forward with { Y = 0f });
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return gate + right * across + forward * ahead;
    }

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
        // Bosses join the enemy army over its cap: a full army misses none, never a negative number.
        var missing = Math.Max(0, cap - count);
        if (missing != _shownMissing)
        {
            _shownMissing = missing;
            tMax.text = missing.ToString(CultureInfo.InvariantCulture);
        }
        if (_sliderImage is not null) _sliderImage.color = count < cap ? _baseSlideColor : MAX_COLOR;
    }
}
