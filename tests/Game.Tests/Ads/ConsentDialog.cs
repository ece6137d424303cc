/*
 * Assembles in code the object tree a GdprManager works on, so tests can press its buttons and ask
 * whether it is visible. Build puts the manager on the owner, creates full-size containers with
 * Node and widgets with Row, and stores them in the manager's fields. Tests find buttons by path,
 * so the object names given here must match the paths they use.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

/// <summary>A bare consent dialog: its three steps with their buttons and the two switches, on a canvas of its own.</summary>
public sealed class ConsentDialog
{
    /// <summary>
    /// Holds only if the owner passed to Build is named GdprManager and sits under FDManager; Build
    /// does not check this. ROOT + "Step1/No" is the first step's refusal button.
    /// </summary>
    public const string ROOT = "FDManager/GdprManager/Canvas/";

    private ConsentDialog(GdprManager manager) => this.manager = manager;

    public readonly GdprManager manager;

    public bool shown => manager.canvas.activeInHierarchy;

    public static ConsentDialog Build(SceneObject owner)
    {
        var manager = owner.AddComponent<GdprManager>();
        var canvas = Node("Canvas", owner);
        canvas.AddComponent<Canvas>().sortingOrder = 120;
        canvas.AddComponent<CanvasScaler>();
        manager.canvas = canvas;
        manager.step1 = Node("Step1", canvas);
        manager.step2 = Node("Step2", canvas);
        manager.step3 = Node("Step3", canvas);
        manager.bS1Accept = ButtonAt(manager.step1, "Accept", 0);
        manager.bS1No = ButtonAt(manager.step1, "No", 1);
        manager.bS2Accept = ButtonAt(manager.step2, "Accept", 0);
        manager.bS2Next = ButtonAt(manager.step2, "Next", 1);
        manager.bS3Accept = ButtonAt(manager.step3, "Accept", 0);
        manager.bS3Back = ButtonAt(manager.step3, "Back", 1);
        // Row numbers restart in each step, and here they continue after the two buttons, so the
        // four widgets of step 3 do not overlap.
        manager.togAnalytics = ToggleAt(manager.step3, "Analytics", 2);
        manager.togAds = ToggleAt(manager.step3, "Ads", 3);
        manager.gridPrivacies = Node("Partners", manager.step3).transform;
        // The template hangs on the owner, outside the canvas, and is switched off so that it is
        // not itself a visible row.
        manager.pfBPrivacy = Row(owner, "PartnerTemplate", 6);
        manager.pfBPrivacy.AddComponent<Button>();
        manager.pfBPrivacy.SetActive(false);
        return new ConsentDialog(manager);
    }

    private static SceneObject Node(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, isRectTransform: true);
        var rect = (RectTransform)obj.transform;
        // Anchors at both corners with no extra size stretch the node over its parent, so rows
        // inside a step are measured from the top of the full area.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = default;
        obj.transform.SetParent(parent.transform);
        return obj;
    }

    // Widgets stacked from the top of the screen, one row each.
    private static SceneObject Row(SceneObject parent, string name, int row)
    {
        var obj = new SceneObject(name, isRectTransform: true);
        var rect = (RectTransform)obj.transform;
        rect.anchorMin = rect.anchorMax = new(0.5f, 1f);
        // Row 0 lies at -300, row 1 at -600 and row 3 at -1200; with a height of 200 that leaves
        // 100 units between neighbours.
        rect.anchoredPosition = new(0, -300 - 300 * row);
        rect.sizeDelta = new(600, 200);
        obj.transform.SetParent(parent.transform);
        obj.AddComponent<Image>();
        return obj;
    }

    private static Button ButtonAt(SceneObject step, string name, int row) => Row(step, name, row).AddComponent<Button>();

    private static Toggle ToggleAt(SceneObject step, string name, int row) => Row(step, name, row).AddComponent<Toggle>();
}
