using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A bot that plays the game as a sensible person would, through the pointer only: its host calls
/// <see cref="BeforeStep"/> before every frame, and the bot writes the engine's pointer there, a press on a
/// button's screen centre before one frame and the release before the next. Between actions it waits a few
/// tenths of a second of real time. Every choice is drawn from the engine's generator, so a seeded run
/// plays the same way every time.
/// </summary>
public sealed class AutoPlayer
{
    private const float MIN_PAUSE = 0.25f;
    private const float MAX_PAUSE = 0.7f;
    private const float MIN_TAP_PAUSE = 0.15f;
    private const float MAX_TAP_PAUSE = 0.4f;
    // A merge is watched to its end (the units jump together for about half a second) before the next action.
    private const float MERGE_PAUSE = 1f;
    private const float SHOWN_SCALE = 0.75f;
    private const float REWARDED_CLAIM_CHANCE = 0.35f;
    private const float BUY_CHANCE = 0.7f;
    private const int EARLY_INCOME_LEVELS = 3;

    private readonly List<SlotUpgrade> _shop = [];
    private readonly List<SlotMergeAlly> _merges = [];
    private readonly List<SlotUpgrade> _affordable = [];
    private Game? _game;
    private AdsManager? _ads;
    private LocalAdNetwork? _network;
    private Button? _adClose;
    private SceneObject? _adProgress;
    private Vector2 _point;
    private bool _down;
    private double _nextActionAt;

    /// <summary>Taps on buttons made so far (presses released over a button the bot aimed at).</summary>
    public int buttonTaps { get; private set; }

    /// <summary>Taps on the play area made so far.</summary>
    public int playAreaTaps { get; private set; }

    /// <summary>The button the bot tapped last, or null.</summary>
    public Button? lastButton { get; private set; }

    /// <summary>Writes the pointer for the coming frame; call after the host has written its own.</summary>
    public void BeforeStep(Engine.Engine engine)
    {
        if (_down)
        {
            engine.Input.Set(_point, false);
            _down = false;
            return;
        }
        var now = engine.Clock.unscaledTime;
        if (now < _nextActionAt) return;
        if (!Resolve()) return;
        engine.EventSystem.UpdateLayout();
        if (TryAct(engine, out var isPlayAreaTap))
        {
            var random = engine.Random;
            var pause = isPlayAreaTap ? random.Range(MIN_TAP_PAUSE, MAX_TAP_PAUSE) : random.Range(MIN_PAUSE, MAX_PAUSE);
            if (lastButton is not null && lastButton.GetComponent<SlotMergeAlly>() is not null && !isPlayAreaTap) pause += MERGE_PAUSE;
            _nextActionAt = now + pause;
        }
    }

    // Finds the game's widgets again whenever a new game scene is running.
    private bool Resolve()
    {
        var game = FDBehaviour.GAME;
        if (!game.IsAlive()) return false;
        if (ReferenceEquals(game, _game)) return true;
        _game = game;
        _ads = FDManager.instance.IsAlive() ? FDManager.instance!.adsManager : null;
        _shop.Clear();
        _merges.Clear();
        _network = null;
        _adClose = null;
        _adProgress = null;
        foreach (var slot in game!.menuGame.GetComponentsInChildren<SlotUpgrade>(includeInactive: true))
        {
            if (slot is SlotMergeAlly merge) _merges.Add(merge);
            else _shop.Add(slot);
        }
        if (_ads.IsAlive()) _network = _ads!.GetComponentInChildren<LocalAdNetwork>(includeInactive: true);
        return true;
    }

    private bool TryAct(Engine.Engine engine, out bool isPlayAreaTap)
    {
        isPlayAreaTap = false;
        var game = _game!;
        if (_network.IsAlive() && _network!.isShowingFullscreen) return TryCloseAd(engine, _network);
        if (_ads.IsAlive() && _ads!.IsInterstitialOrRewardedVisible()) return false;
        switch (game.state)
        {
            case Game.States.Home:
                return game.menuHome.sceneObject.activeInHierarchy && TryTap(engine, game.menuHome.bPlay);
            case Game.States.Win:
                return TryTap(engine, game.menuWin.bNext);
            case Game.States.Lose:
                return TryTap(engine, game.menuLose.bRetry);
            case Game.States.Playing:
                if (TryPlay(engine, game.menuGame)) return true;
                isPlayAreaTap = TryTapPlayArea(engine);
                return isPlayAreaTap;
            default:
                return false;
        }
    }

    // An interstitial is closed as soon as it offers its close button; a rewarded video is watched to its reward.
    private bool TryCloseAd(Engine.Engine engine, LocalAdNetwork network)
    {
        if (_adClose is null)
        {
            var cover = network.overlay.fullscreenShown ? network.transform.Find("AdCanvas/Fullscreen") : null;
            _adClose = cover?.Find("Close")?.sceneObject.GetComponent<Button>();
            _adProgress = cover?.Find("Progress")?.sceneObject;
        }
        if (!network.overlay.closeShown) return false;
        if (_adProgress is { activeSelf: true } && network.overlay.progress < 1f) return false;
        return TryTap(engine, _adClose);
    }

    private bool TryPlay(Engine.Engine engine, MenuGame menu)
    {
        var random = engine.Random;
        var chest = menu.goldChestUI;
        if (chest.IsAlive() && chest.sceneObject.activeInHierarchy)
        {
            if (chest.popUp is { } panel && panel.localScale.X >= 1f - 1e-3f)
            {
                var rewarded = random.value < REWARDED_CLAIM_CHANCE;
                if (rewarded && TryTap(engine, chest.bClaimRewarded)) return true;
                if (TryTap(engine, chest.bClaim)) return true;
            }
            else if (chest.popUp is { } closed && closed.localScale.X <= 1e-3f && TryTap(engine, chest.bChest))
            {
                return true;
            }
        }
        var gauge = menu.sliderBoss;
        if (!gauge.isBossSpawned && gauge.GetComponent<Slider>() is { } slider && slider.value >= slider.maxValue
            && TryTap(engine, menu.spawnBossButton))
        {
            return true;
        }
        foreach (var merge in _merges)
            if (TryTap(engine, merge.GetComponent<Button>())) return true;
        return random.value < BUY_CHANCE && TryBuy(engine);
    }

    // A sensible mix: cheaper slots come up more often, and income is favoured on the first levels.
    private bool TryBuy(Engine.Engine engine)
    {
        _affordable.Clear();
        var weights = 0f;
        foreach (var slot in _shop)
        {
            if (slot.GetComponent<Button>() is not { } button || !IsReachable(engine, button)) continue;
            _affordable.Add(slot);
            weights += Weight(slot);
        }
        if (_affordable.Count == 0) return false;
        var pick = engine.Random.Range(0f, weights);
        foreach (var slot in _affordable)
        {
            pick -= Weight(slot);
            if (pick <= 0f || ReferenceEquals(slot, _affordable[^1])) return TryTap(engine, slot.GetComponent<Button>());
        }
        return false;
    }

    private static float Weight(SlotUpgrade slot)
    {
        var cheapness = 100f / Math.Max(slot.price, 1);
        return slot switch
        {
            SlotIncome when FDBehaviour.DATAMANAGER!.GetLevel() <= EARLY_INCOME_LEVELS => 3f * cheapness,
            SlotAddEnemy => 0.5f * cheapness,
            _ => cheapness,
        };
    }

    private bool TryTapPlayArea(Engine.Engine engine)
    {
        var random = engine.Random;
        var size = engine.EventSystem.screenSize;
        var point = new Vector2(size.X * random.Range(0.2f, 0.8f), size.Y * random.Range(0.3f, 0.6f));
        if (engine.EventSystem.Raycast(point) is not null) return false;
        Press(engine, point);
        playAreaTaps++;
        return true;
    }

    private bool TryTap(Engine.Engine engine, Button? button)
    {
        if (button is null || !IsReachable(engine, button)) return false;
        Press(engine, ((RectTransform)button.transform).screenRect.center);
        buttonTaps++;
        lastButton = button;
        return true;
    }

    private void Press(Engine.Engine engine, Vector2 point)
    {
        _point = point;
        engine.Input.Set(point, true);
        _down = true;
    }

    // Shown near its full size, switched on, and the first thing under its centre, so a tap there reaches it.
    private static bool IsReachable(Engine.Engine engine, Button button)
    {
        if (!button.IsInteractable() || button.transform is not RectTransform rect) return false;
        for (Transform? t = rect; t is not null && t.sceneObject.GetComponent<Canvas>() is null; t = t.parent)
            if (t.localScale.X < SHOWN_SCALE) return false;
        return engine.EventSystem.Raycast(rect.screenRect.center) is { } hit && EventSystem.FindWidget(hit) == button;
    }
}
