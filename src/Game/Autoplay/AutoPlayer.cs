using System.Globalization;
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A bot that plays the game as a sensible person would, through the pointer only: its host calls
/// <see cref="BeforeStep"/> before every frame, and the bot writes the engine's pointer there, a press on a
/// button's screen centre before one frame and the release before the next. Between actions it waits one to
/// two seconds of real time, as a casual player does (less after a tap on the field). Every choice is drawn
/// from the engine's generator, so a seeded run plays the same way every time.
/// </summary>
public sealed class AutoPlayer
{
    private const float MIN_PAUSE = 0.8f;
    private const float MAX_PAUSE = 2f;
    private const float MIN_TAP_PAUSE = 0.3f;
    private const float MAX_TAP_PAUSE = 0.8f;
    // Longer looks: at the home screen before the first press, at a merge until its units have jumped
    // together, and at the open chest before choosing a claim.
    private const float FIRST_LOOK = 1f;
    private const float MERGE_LOOK = 1f;
    private const float CHEST_LOOK = 2.5f;
    private const float SHOWN_SCALE = 0.75f;
    private const float REWARDED_CLAIM_CHANCE = 0.35f;
    private const float BUY_CHANCE = 0.7f;
    private const float FIELD_TAP_CHANCE = 0.35f;
    private const int EARLY_INCOME_LEVELS = 3;
    // A sensible player stops adding soldiers of a kind to a crowded road and spends on the rest instead.
    private const int CROWDED_SLOT_LEVEL = 25;
    // What an action answers besides the extra look after a button: nothing done, or a tap on the field.
    private const float NOTHING = -1f;
    private const float TAP = -0.5f;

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

    /// <summary>The chance, at each of its actions while a boss wave is on the field, that the bot goes home (0, never, by default); it then plays again.</summary>
    public float homeDuringBossChance { get; init; }

    /// <summary>The chance that the bot goes home right after buying more enemies (0, never, by default); it then plays again.</summary>
    public float homeAfterWavesChance { get; init; }

    /// <summary>Every button the bot taps, as it taps it.</summary>
    public event Action<Button>? Tapped;

    private bool _boughtWaves;

    /// <summary>Taps the bot has made on buttons so far.</summary>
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
        if (!Resolve(engine)) return;
        engine.EventSystem.UpdateLayout();
        var look = TryAct(engine);
        if (look == NOTHING) return;
        var random = engine.Random;
        var pause = look == TAP ? random.Range(MIN_TAP_PAUSE, MAX_TAP_PAUSE) : random.Range(MIN_PAUSE, MAX_PAUSE) + look;
        _nextActionAt = now + pause;
    }

    // Finds the game's widgets again whenever a new game scene is running.
    private bool Resolve(Engine.Engine engine)
    {
        var game = FDBehaviour.GAME;
        if (!game.IsAlive()) return false;
        if (ReferenceEquals(game, _game)) return true;
        _game = game;
        _nextActionAt = engine.Clock.unscaledTime + FIRST_LOOK;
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
        engine.Logger.Info("[Bot] playing");
        return false;
    }

    /// <returns>The extra look after a button tapped, or <see cref="TAP"/> or <see cref="NOTHING"/>.</returns>
    private float TryAct(Engine.Engine engine)
    {
        var game = _game!;
        if (_network.IsAlive() && _network!.isShowingFullscreen) return TryCloseAd(engine, _network);
        if (FDManager.instance?.gdprManager?.ShownAcceptAll() is { } accept) return Tap(engine, accept, "[Bot] accepted the consent dialog");
        // The game holds still while an ad is on its way or on screen.
        if (engine.Clock.timeScale == 0f || _ads.IsAlive() && _ads!.IsInterstitialOrRewardedVisible()) return NOTHING;
        switch (game.state)
        {
            case Game.States.Home:
                return game.menuHome.sceneObject.activeInHierarchy ? Tap(engine, game.menuHome.bPlay, "[Bot] pressed play") : NOTHING;
            case Game.States.Win:
                return Tap(engine, game.menuWin.bNext, "[Bot] went on from the win screen");
            case Game.States.Lose:
                return Tap(engine, game.menuLose.bRetry, "[Bot] retried from the lose screen");
            case Game.States.Playing:
                var look = TryPlay(engine, game.menuGame);
                if (look != NOTHING) return look;
                // Nothing pressed: now and then a tap on the field, otherwise a moment of watching the battle.
                return engine.Random.value < FIELD_TAP_CHANCE && TryTapPlayArea(engine) ? TAP : 0f;
            default:
                return NOTHING;
        }
    }

    // An interstitial is closed as soon as it offers its close button; a rewarded video is watched to its reward.
    private float TryCloseAd(Engine.Engine engine, LocalAdNetwork network)
    {
        if (_adClose is null)
        {
            var cover = network.overlay.fullscreenShown ? network.transform.Find("AdCanvas/Fullscreen") : null;
            _adClose = cover?.Find("Close")?.sceneObject.GetComponent<Button>();
            _adProgress = cover?.Find("Progress")?.sceneObject;
        }
        if (!network.overlay.closeShown) return NOTHING;
        if (_adProgress is { activeSelf: true } && network.overlay.progress < 1f) return NOTHING;
        return Tap(engine, _adClose, "[Bot] closed an ad");
    }

    private float TryPlay(Engine.Engine engine, MenuGame menu)
    {
        var random = engine.Random;
        var chest = menu.goldChestUI;
        // The chest is left alone while it pops in or out.
        if (chest.IsAlive() && chest.sceneObject.activeInHierarchy && chest.popUp is { } panel && !Tweens.IsTweening(chest.transform))
        {
            if (panel.localScale.X >= 1f - 1e-3f)
            {
                if (random.value < REWARDED_CLAIM_CHANCE && TryTap(engine, chest.bClaimRewarded, "[Bot] claimed the chest with a video")) return 0f;
                if (TryTap(engine, chest.bClaim, "[Bot] claimed the chest")) return 0f;
            }
            else if (panel.localScale.X <= 1e-3f && TryTap(engine, chest.bChest, "[Bot] opened the chest"))
            {
                return CHEST_LOOK;
            }
        }
        var gauge = menu.sliderBoss;
        var waves = _boughtWaves;
        _boughtWaves = false;
        var homeChance = waves ? homeAfterWavesChance : gauge.isBossSpawned ? homeDuringBossChance : 0f;
        if (homeChance > 0f && random.value < homeChance
            && TryTap(engine, menu.bBack, waves ? "[Bot] went home after buying enemies" : "[Bot] went home during a boss fight"))
        {
            return 0f;
        }
        // The boss button is pressed once it has finished popping in, as a person reacts to it.
        if (!gauge.isBossSpawned && gauge.GetComponent<Slider>() is { } slider && slider.value >= slider.maxValue
            && !Tweens.IsTweening(menu.spawnBossButton.transform) && TryTap(engine, menu.spawnBossButton, "[Bot] called the boss"))
        {
            return 0f;
        }
        foreach (var merge in _merges)
            if (TryTap(engine, merge.GetComponent<Button>(), null)) return MERGE_LOOK;
        return random.value < BUY_CHANCE && TryBuy(engine) ? 0f : NOTHING;
    }

    // A sensible mix: cheaper slots come up more often, income is favoured on the first levels, and a crowded
    // kind is left alone.
    private bool TryBuy(Engine.Engine engine)
    {
        _affordable.Clear();
        var weights = 0f;
        foreach (var slot in _shop)
        {
            if (Weight(slot) <= 0f || slot.GetComponent<Button>() is not { } button || !IsReachable(engine, button)) continue;
            _affordable.Add(slot);
            weights += Weight(slot);
        }
        if (_affordable.Count == 0) return false;
        var pick = engine.Random.Range(0f, weights);
        foreach (var slot in _affordable)
        {
            pick -= Weight(slot);
            if (pick > 0f && !ReferenceEquals(slot, _affordable[^1])) continue;
            if (!TryTap(engine, slot.GetComponent<Button>(), null)) return false;
            _boughtWaves = slot is SlotAddEnemy;
            return true;
        }
        return false;
    }

    private static float Weight(SlotUpgrade slot)
    {
        var cheapness = 100f / Math.Max(slot.price, 1);
        return slot switch
        {
            SlotIncome when FDBehaviour.DATAMANAGER!.GetLevel() <= EARLY_INCOME_LEVELS => 3f * cheapness,
            SlotAddAlly or SlotAddEnemy when slot.currentUpgradeLevel >= CROWDED_SLOT_LEVEL => 0f,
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

    private float Tap(Engine.Engine engine, Button? button, string milestone) => TryTap(engine, button, milestone) ? 0f : NOTHING;

    /// <param name="milestone">A log line for the moments a reader of the log looks for; none for everyday purchases.</param>
    private bool TryTap(Engine.Engine engine, Button? button, string? milestone)
    {
        if (button is null || !IsReachable(engine, button)) return false;
        if (milestone is not null) engine.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"{milestone} at {engine.Clock.time:F1} s of play"));
        Press(engine, ((RectTransform)button.transform).screenRect.center);
        buttonTaps++;
        lastButton = button;
        Tapped?.Invoke(button);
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
