using Fendrel.Engine;

namespace Fendrel;

/// <summary>
/// The in-game screen: the back and settings buttons, the spawn-boss button, and the widgets other parts of
/// the game drive (merge buttons, boss gauge, gold chest, unit counters, the three first-run hints).
/// </summary>
public sealed class MenuGame : AMenu
{
    private const float SPAWN_BOSS_HIDE_DURATION = 0.25f;

    public Button bBack = null!;
    public Button bSettings = null!;
    public Button mergeButton = null!;
    public Button mergeMageButton = null!;
    public Button spawnBossButton = null!;
    public SliderBoss sliderBoss = null!;
    public Tutorial? tutorial1;
    public Tutorial? tutorial2;
    public Tutorial? tutorialSpeedUp;

    protected override void Start()
    {
        if (fdManager!.IsFirstTimeAppLaunched() && tutorial1.IsAlive()) tutorial1!.ShowTutorial();
        bBack.onClick.AddListener(() => fdManager.adsManager!.ShowInterstitial(() => GAME!.state = Game.States.Home));
        bSettings.onClick.AddListener(ShowSettings);
        spawnBossButton.onClick.AddListener(() => fdManager.adsManager!.ShowInterstitial(SpawnBosses));
    }

    private void SpawnBosses()
    {
        spawnBossButton.transform.ScaleTo(0f, SPAWN_BOSS_HIDE_DURATION).SetEase(Ease.Linear);
    }
}
