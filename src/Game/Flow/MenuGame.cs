using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The in-game screen: the back and settings buttons, the spawn-boss button, and the widgets other parts of
/// the game drive (merge buttons, boss gauge, gold chest, unit counters, the three first-run hints).
/// </summary>
public sealed class MenuGame : AMenu
{
    private const float SPAWN_BOSS_HIDE_DURATION = 0.25f;
    private const int BOSS_LEVEL_STEP = 5;

    public Button bBack = null!;
    public Button bSettings = null!;
    public Button mergeButton = null!;
    public Button mergeMageButton = null!;
    public Button spawnBossButton = null!;
    public SliderBoss sliderBoss = null!;
    public GoldChestUI goldChestUI = null!;
    public Tutorial? tutorial1;
    public Tutorial? tutorial2;
    public Tutorial? tutorialSpeedUp;

    [NonSerialized] public UnitCounterUI[] unitCounters = [];

    protected override void Awake()
    {
        base.Awake();
        unitCounters = [.. GetComponentsInChildren<UnitCounterUI>()];
    }

    protected override void Start()
    {
        if (fdManager!.IsFirstTimeAppLaunched() && tutorial1.IsAlive()) tutorial1!.ShowTutorial();
        bBack.onClick.AddListener(() => fdManager.adsManager!.ShowInterstitial(() => GAME!.state = Game.States.Home));
        bSettings.onClick.AddListener(ShowSettings);
        spawnBossButton.onClick.AddListener(() => fdManager.adsManager!.ShowInterstitial(SpawnBosses));
    }

    /// <summary>Shows the counter of a kind once the player owns that kind.</summary>
    public void ShowUnitCounter(UnitBase.UnitType unitType)
    {
        foreach (var counter in unitCounters)
        {
            if (counter.unitType != unitType) continue;
            counter.sceneObject.SetActive(true);
            return;
        }
    }

    // One boss on levels 1 to 4, then one more every five levels. A tap while the button still pops in, or a
    // second tap while it shrinks away, calls no second wave.
    private void SpawnBosses()
    {
        if (sliderBoss.isBossSpawned) return;
        var bosses = DATAMANAGER!.GetLevel() / BOSS_LEVEL_STEP;
        for (var i = 0; i <= bosses; i++) sliderBoss.SpawnBoss();
        sliderBoss.isBossSpawned = true;
        FDManager.instance?.soundManager?.PlayEffect("boss", 0.8f, "", 0.5f);
        FDManager.instance?.vibrationManager?.HeavyImpact(0.5f, "boss");
        Tweens.Kill(spawnBossButton.transform);
        spawnBossButton.transform.ScaleTo(0f, SPAWN_BOSS_HIDE_DURATION).SetEase(Ease.Linear);
    }
}
