using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The boss gauge of the in-game screen: counts ordinary enemy deaths toward a goal of
/// <see cref="initialNumberOfKillBeforeBoss"/> times the level, turns green and brings up the boss button
/// when full, brings the bosses, and shows the level number.
/// </summary>
public sealed class SliderBoss : FDBehaviour
{
    public static readonly Color FULL_SLIDER_COLOR = new(0f, 0.65f, 0.04f, 1f);

    public RichText? tLevel;
    public int initialNumberOfKillBeforeBoss = 5;
    private int _currentNumberOfKillBeforeBoss;
    private Slider _slider = null!;
    private Image? _sliderImage;
    private Color _baseSliderColor;
    [NonSerialized] public bool isBossSpawned;
    private int _shownLevel = int.MinValue;

    public int currentNumberOfKillBeforeBoss => _currentNumberOfKillBeforeBoss;

    protected override void Awake()
    {
        base.Awake();
        _slider = GetComponent<Slider>()!;
        _sliderImage = _slider.fillRect?.GetComponent<Image>();
        _baseSliderColor = _sliderImage?.color ?? Color.white;
        ResetSlider();
    }

    protected override void Update()
    {
        var level = DATAMANAGER!.GetLevel();
        if (level == _shownLevel || tLevel is null) return;
        _shownLevel = level;
        tLevel.text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Empties the gauge and sizes it for the current level.</summary>
    public void ResetSlider()
    {
        _currentNumberOfKillBeforeBoss = initialNumberOfKillBeforeBoss * DATAMANAGER!.GetLevel();
        _slider.value = 0f;
        if (_sliderImage is not null) _sliderImage.color = _baseSliderColor;
        _slider.maxValue = _currentNumberOfKillBeforeBoss;
    }

    /// <summary>One ordinary enemy death; a full gauge ignores it.</summary>
    public void FillGauge()
    {
        if (_slider.value >= _currentNumberOfKillBeforeBoss) return;
        Tweens.Kill(_slider, complete: true);
        if (_slider.value + 1f >= _currentNumberOfKillBeforeBoss)
        {
            GAME!.menuGame.spawnBossButton.transform.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
            if (_sliderImage is not null) _sliderImage.color = FULL_SLIDER_COLOR;
        }
        _slider.ValueTo(_slider.value + 1f, 0.1f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// A new map has none of the bosses called on the old one: a wave that was on the field is offered again,
    /// with the gauge full and the boss button up, so the next boss call brings it back.
    /// </summary>
    public void OfferBossWaveAgain()
    {
        if (!isBossSpawned) return;
        isBossSpawned = false;
        var button = GAME!.menuGame.spawnBossButton.transform;
        Tweens.Kill(button);
        button.localScale = System.Numerics.Vector3.One;
    }

    public float GetSliderMaxValue() => _slider.maxValue;

    /// <summary>Clears the field of ordinary enemies and brings one boss.</summary>
    public void SpawnBoss()
    {
        var spawner = GAME!.map!.unitSpawnManager;
        spawner.KillAllEnemies();
        spawner.enemies.Add(spawner.enemyRespawner.SpawnBoss());
    }
}
