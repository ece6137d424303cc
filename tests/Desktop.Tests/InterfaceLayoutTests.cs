using System.Globalization;
using System.Numerics;
using Fendrel.Desktop.Rendering;
using Fendrel.Engine;
using Fendrel.PlayKit;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// Every screen of the game at the window shapes a player may have, in every language, early and late in the game
/// and with any amount of gold: each label drawn fits its box as the window's own fonts measure it, and no two
/// buttons a player can reach overlap.
/// </summary>
[Collection("Engine")]
public sealed class InterfaceLayoutTests
{
    private static readonly string[] Languages = ["EN", "FR", "DE", "ES"];
    private static readonly int[] Golds = [0, 1_234, 21_855_647, int.MaxValue];

    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (578, 1244), (390, 844), (1280, 720) })
            foreach (var level in new[] { 1, 50, 500 })
                data.Add(w, h, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryLabelFitsAndNoButtonsOverlap(int width, int height, int level)
    {
        var fonts = MeasuringFonts.Get();
        var text = new TextRenderer(fonts);
        var faults = new List<string>();
        var data = Directory.CreateTempSubdirectory("fendrel-layout-");
        try
        {
            using var layout = new ScreenLayout(data.FullName, new Vector2(width, height),
                () => FDBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, level));
            var host = layout.Host;
            host.RunFor(0.5f);
            var i18n = FDBehaviour.FDMANAGER!.i18nManager!;
            var settings = FDBehaviour.FDMANAGER.settingManager!;
            var menu = host.Require(ScreenLayout.InGame).GetComponent<MenuGame>()!;
            foreach (var language in Languages)
            {
                for (var turns = 0; i18n.GetLanguage() != language && turns < Languages.Length; turns++) i18n.NextLanguages();
                Assert.Equal(language, i18n.GetLanguage());
                foreach (var gold in Golds)
                {
                    var at = $"{width}x{height} level {level} {language} gold {gold}";
                    SetGold(host, gold);
                    Check(host, text, at + " home", faults);
                    settings.Show();
                    host.RunFor(0.3f);
                    Check(host, text, at + " home settings", faults);
                    settings.sceneObject.SetActive(false);
                }
                layout.Press(ScreenLayout.Home + "PlayButton");
                layout.StockTheField();
                foreach (var gold in Golds)
                {
                    var at = $"{width}x{height} level {level} {language} gold {gold}";
                    SetGold(host, gold);
                    ShowNumbers(host, gold);
                    Check(host, text, at + " in game", faults);
                    var panel = menu.goldChestUI.popUp!;
                    panel.localScale = Vector3.One;
                    host.RunFor(0.1f);
                    Check(host, text, at + " chest", faults);
                    panel.localScale = Vector3.Zero;
                    settings.Show();
                    host.RunFor(0.3f);
                    Check(host, text, at + " settings", faults);
                    settings.sceneObject.SetActive(false);
                }
                // The next language starts again from the home screen.
                FDBehaviour.GAME!.state = Game.States.Home;
                host.RunFor(0.5f);
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults.Take(40)));
    }

    private static void SetGold(HeadlessHost host, int gold)
    {
        var currency = CurrencyManager.Instance!;
        var now = currency.GetCurrency(CurrencyManager.CurrencyType.Gold);
        currency.AddCurrency(CurrencyManager.CurrencyType.Gold, (int)Math.Clamp((long)gold - now, int.MinValue, int.MaxValue));
        host.RunFor(0.4f);
        // The fight goes on and pays a little more meanwhile.
        Assert.InRange(currency.GetCurrency(CurrencyManager.CurrencyType.Gold), gold, int.MaxValue);
    }

    // The prices and chest amounts as the shop and the chest write them, at the size of the gold balance.
    private static void ShowNumbers(HeadlessHost host, int amount)
    {
        var written = amount.ToString(CultureInfo.InvariantCulture);
        foreach (var slot in host.Require(ScreenLayout.InGame).GetComponentsInChildren<SlotUpgrade>(includeInactive: true))
            if (slot.tPrice is { } price) price.text = written;
        var chest = host.Scene.FindFirst<GoldChestUI>(includeInactive: true)!;
        chest.tAmount!.text = written;
        chest.tAmountRewarded!.text = written;
        host.RunFor(0.1f);
    }

    private static void Check(HeadlessHost host, TextRenderer text, string where, List<string> faults)
    {
        var events = host.Engine.EventSystem;
        events.UpdateLayout();
        var screen = new Engine.Rect(0, 0, events.screenSize.X, events.screenSize.Y);
        // Buttons behind a modal backdrop (a full-screen press catcher drawn over them) cannot be reached; every
        // other button can, so no two of those may overlap.
        var widgets = new List<(Selectable widget, Engine.Rect rect, int order)>();
        var topBackdrop = -1;
        var order = 0;
        foreach (var canvas in events.canvases)
        {
            var column = canvas.sceneObject.GetComponent<CanvasScaler>() is { } scaler ? scaler.referenceResolution.X * canvas.scaleFactor : screen.width;
            foreach (var graphic in canvas.graphics)
            {
                order++;
                if (!graphic.isActiveAndEnabled || graphic.rectTransform is not { } rt) continue;
                var r = rt.screenRect;
                if (r.width <= 0f || r.height <= 0f || !Overlaps(r, screen)) continue;
                if (graphic is Text label && graphic.drawColor.a > 0f && !string.IsNullOrWhiteSpace(label.text)
                    && !text.Fit(label, new Rectangle(r.x, r.y, r.width, r.height), UiRenderer.TextScale(rt, canvas)))
                    faults.Add($"{where}: {Path(graphic)} '{label.text}' does not fit {r.width:0}x{r.height:0}");
                if (!graphic.raycastTarget) continue;
                if (IsBackdrop(r, screen, column)) topBackdrop = order;
                else if (EventSystem.FindWidget(graphic) is { } widget && widget.sceneObject == graphic.sceneObject)
                    widgets.Add((widget, r, order));
            }
        }
        var reachable = widgets.Where(w => w.order > topBackdrop).ToList();
        for (var i = 0; i < reachable.Count; i++)
            for (var j = i + 1; j < reachable.Count; j++)
                if (OverlapArea(reachable[i].rect, reachable[j].rect) > 1f)
                    faults.Add($"{where}: {Path(reachable[i].widget)} overlaps {Path(reachable[j].widget)}");
    }

    // A press catcher behind a panel (a tap outside closes it) is meant to lie over everything drawn before it: it
    // spans the screen's height and the interface's portrait column, which is the whole width of a portrait window.
    private static bool IsBackdrop(Engine.Rect r, Engine.Rect screen, float column) =>
        r.height >= 0.85f * screen.height && r.width >= 0.9f * MathF.Min(screen.width, column);

    private static bool Overlaps(Engine.Rect a, Engine.Rect b) => OverlapArea(a, b) > 0f;

    private static float OverlapArea(Engine.Rect a, Engine.Rect b)
    {
        var w = MathF.Min(a.x + a.width, b.x + b.width) - MathF.Max(a.x, b.x);
        var h = MathF.Min(a.y + a.height, b.y + b.height) - MathF.Max(a.y, b.y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var o = c.sceneObject; o is not null; o = o.parent) names.Add(o.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
