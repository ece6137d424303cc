using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// The game controller: owns the top-level state, shows the one menu that belongs to it, builds the level map
/// on the way to Home and reports game starts and ends to the hub.
/// </summary>
[ExecutionOrder(-800)]
public sealed class Game : FDBehaviour
{
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    private const int FIRST_RUN_GOLD = 50;
    private const float SHORT_INTERSTITIAL_INTERVAL = 20f;
    private const float LONG_INTERSTITIAL_INTERVAL = 45f;
    private const string DECREASE_SESSION_LENGTH = "DecreaseSessionLength";

    private States _state;

    /// <summary>Raised with the new state on every state change, listeners in the order they were added.</summary>
    [NonSerialized] public WidgetEvent<States> onStateChange = new();

    public MenuHome menuHome = null!;
    public MenuGame menuGame = null!;
    public MenuLose menuLose = null!;
    public MenuWin menuWin = null!;

    /// <summary>The current level instance, a child of this object.</summary>
    public Map? map { get; private set; }

    public States state
    {
        get => _state;
        set
        {
            if (value == _state) return;
            _state = value;
            onStateChange.Invoke(value);
            FDManager.instance?.soundManager?.PlayMusic("meadow", 0.5f);
            switch (value)
            {
                case States.Home:
                    HideAllMenus();
                    menuHome.Display();
                    Reset();
                    break;
                case States.Playing:
                    fdManager!.OnGameStarted(DATAMANAGER!.GetLevel());
                    HideAllMenus();
                    menuGame.Display();
                    ApplyStoredPurchases();
                    GAME!.map!.unitSpawnManager.RespawnAllUnits();
                    break;
                case States.Lose:
                    fdManager!.OnGameFinished(false, 0);
                    HideAllMenus();
                    menuLose.Display();
                    break;
                case States.Win:
                    RESOURCESMANAGER!.mapLast = null;
                    fdManager!.OnGameFinished(true, 0);
                    DATAMANAGER!.NextLevel();
                    HideAllMenus();
                    menuWin.Display();
                    break;
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        game = this;
    }

    protected override void Start()
    {
        if (fdManager!.IsFirstTimeAppLaunched())
            CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, FIRST_RUN_GOLD);
        GAME!.state = States.Home;
        fdManager.fdConfig.InterstitialInterval = ABDecreaseSessionLength() ? SHORT_INTERSTITIAL_INTERVAL : LONG_INTERSTITIAL_INTERVAL;
    }

    public void Win()
    {
        if (GAME!.state == States.Playing) GAME.state = States.Win;
    }

    public void Lose()
    {
        if (GAME!.state == States.Playing) GAME.state = States.Lose;
    }

    public void HideAllMenus()
    {
        menuHome.Hide();
        menuGame.Hide();
        menuLose.Hide();
        menuWin.Hide();
    }

    /// <summary>
    /// Schedules the current map for destruction and builds the level's map under this object. A boss wave the
    /// old map took with it is offered again.
    /// </summary>
    public void Reset()
    {
        if (map.IsAlive()) Destroy(map!.sceneObject);
        var asset = RESOURCESMANAGER!.GetMap();
        map = asset is null ? null : Instantiate(asset, transform);
        if (map is not null) menuGame.sliderBoss.OfferBossWaveAgain();
    }

    // Every map is played with every purchase paid for: the shop slots lay their stored purchases onto a map
    // the first time it is played (on the run's first play the slots do it as they start).
    private void ApplyStoredPurchases()
    {
        foreach (var slot in menuGame.GetComponentsInChildren<SlotUpgrade>(includeInactive: true)) slot.ApplyStoredPurchases();
    }

    public bool ABDecreaseSessionLength() => fdManager!.abTestingManager!.IsPlayerSample(DECREASE_SESSION_LENGTH);
}
