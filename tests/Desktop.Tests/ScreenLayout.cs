using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The game scene run headless at the window's size, so the engine itself says where each widget of a screen
/// is and what colour it has: the window's pictures are checked against this, never against fixed positions.
/// </summary>
internal sealed class ScreenLayout : IDisposable
{
    public const string Home = "UI/Home/";
    public const string InGame = "UI/InGame/";
    public const string Shop = InGame + "ShopBand/";
    public const string Chest = InGame + "GoldChest/";

    private readonly HeadlessHost _host;

    /// <param name="screenSize">The window's size; the default window's when none.</param>
    /// <param name="beforeFirstFrame">Runs once the scene is loaded and awake, before its first frame (to set a stored level, say).</param>
    public ScreenLayout(string dataDirectory, Vector2? screenSize = null, Action? beforeFirstFrame = null)
    {
        ContentTypes.Register(typeof(Game).Assembly);
        _host = new HeadlessHost(new EngineOptions { ContentDirectory = ContentDirectory, DataDirectory = dataDirectory, Seed = 1 });
        _host.Engine.Application.reachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        var scene = Resources.LoadScene(GameSession.GameScene) ?? throw new InvalidOperationException("the game scene did not load");
        // The player of the window tests has answered the consent dialog before.
        foreach (var key in AnsweredConsent.Keys) Prefs.SetInt(key, 1);
        _host.Engine.LoadScene(scene.name, scene.roots);
        // The interface and the camera both see the window's size, as the window gives it to them before a frame.
        WindowInput.ApplySize(_host.Engine, screenSize ?? new Vector2(WindowRunner.DefaultWidth, WindowRunner.DefaultHeight));
        beforeFirstFrame?.Invoke();
        _host.Step();
    }

    /// <summary>The content the executable beside the tests finds, so both read the same scene.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Where the widget at <paramref name="path"/> is on the screen now, in window pixels.</summary>
    public Rect RectOf(string path)
    {
        _host.Engine.EventSystem.UpdateLayout();
        return _host.Require(path).transform is RectTransform rect ? rect.screenRect : throw new InvalidOperationException($"'{path}' is not a widget");
    }

    /// <summary>
    /// Plays on until the widget at <paramref name="path"/> is shown at its full size with no animation on it,
    /// then says where it is.
    /// </summary>
    public Rect RectWhenShown(string path, float maxSeconds)
    {
        var obj = _host.Require(path);
        var shown = _host.RunUntil(() => obj.activeInHierarchy && AtFullSize(obj.transform), maxSeconds);
        if (!shown) throw new InvalidOperationException($"'{path}' did not show within {maxSeconds} s of play");
        _host.RunFor(0.5f);
        return RectOf(path);
    }

    // Popping widgets scale themselves or a parent in and out; the canvas's own scale fits the screen.
    private static bool AtFullSize(Transform transform)
    {
        for (var t = transform; t is not null && t.sceneObject.GetComponent<Canvas>() is null; t = t.parent)
            if (MathF.Abs(t.localScale.X - 1f) > 1e-3f) return false;
        return true;
    }

    /// <summary>The colour the widget at <paramref name="path"/> is drawn in.</summary>
    public ColourFamily ColourOf(string path) =>
        new(_host.Require(path).GetComponent<Image>()?.color ?? throw new InvalidOperationException($"'{path}' has no image"));

    public void Press(string path)
    {
        if (!_host.PressButton(path)) throw new InvalidOperationException($"'{path}' did not fire");
        _host.RunFor(0.5f);
    }

    /// <summary>The in-game screen, with <paramref name="warriors"/> Warriors bought.</summary>
    public void Play(int warriors)
    {
        Press(Home + "PlayButton");
        var slot = _host.Require(Shop + "AddWarrior").GetComponent<SlotAddAlly>()!;
        for (var i = 0; i < warriors; i++)
        {
            CurrencyManager.Instance!.AddCurrency(CurrencyManager.CurrencyType.Gold, slot.price);
            // The button sees the new balance in the next frame.
            _host.Step();
            Press(Shop + "AddWarrior");
        }
    }

    /// <summary>A point of the play area that no widget covers, for a tap on the battlefield.</summary>
    public Vector2 FreePoint()
    {
        var events = _host.Engine.EventSystem;
        events.UpdateLayout();
        for (var y = 0.5f; y > 0.1f; y -= 0.05f)
        {
            var point = new Vector2(events.screenSize.X * 0.5f, events.screenSize.Y * y);
            if (events.Raycast(point) is null) return point;
        }
        throw new InvalidOperationException("no free point of the play area");
    }

    /// <summary>Every unit kind the counters show.</summary>
    public static readonly UnitBase.UnitType[] Kinds =
        [UnitBase.UnitType.Warrior, UnitBase.UnitType.Mage, UnitBase.UnitType.Archer, UnitBase.UnitType.Dragon, UnitBase.UnitType.Paladin];

    /// <summary>
    /// The fullest in-game screen: every kind owned, both merge buttons and the boss button up, a chest to claim.
    /// </summary>
    public void StockTheField()
    {
        var menu = _host.Require(InGame).GetComponent<MenuGame>()!;
        foreach (var kind in Kinds)
        {
            FDBehaviour.DATAMANAGER!.AddMaxAmount(kind, 1);
            menu.ShowUnitCounter(kind);
        }
        menu.goldChestUI.DisplayChestButton();
        _host.RunFor(1f);
        foreach (var button in new[] { menu.mergeButton, menu.mergeMageButton, menu.spawnBossButton })
        {
            button.sceneObject.SetActive(true);
            Tweens.Kill(button.transform);
            button.transform.localScale = Vector3.One;
        }
    }

    public HeadlessHost Host => _host;

    public void Dispose() => _host.Dispose();
}
