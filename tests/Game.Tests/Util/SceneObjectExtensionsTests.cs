/*
 * Checks the helpers that search, extend and change a tree of scene objects. The look-up, layer
 * and component tests share BuildTree, which reuses the names Unit and Target at several depths so
 * that search order decides the result. Each test runs in its own HeadlessHost, which supplies the
 * scene, the log and, for fading, the passing of time.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class SceneObjectExtensionsTests
{
    // Root
    //   Army
    //     Unit (a)
    //       Unit (b)
    //     Target (c)
    //   Unit (d)
    //   Target (e)
    private static (SceneObject root, Dictionary<string, SceneObject> marks) BuildTree(HeadlessHost host)
    {
        // Children are added in the order drawn above, and the depth-first expectations depend on
        // it. The marks give each object a unique key, since names repeat.
        var root = host.Engine.CreateObject("Root");
        var army = root.AddChildObject("Army");
        var a = army.AddChildObject("Unit");
        var b = a.AddChildObject("Unit");
        var c = army.AddChildObject("Target");
        var d = root.AddChildObject("Unit");
        var e = root.AddChildObject("Target");
        return (root, new() { ["army"] = army, ["a"] = a, ["b"] = b, ["c"] = c, ["d"] = d, ["e"] = e });
    }

    [Fact]
    public void Direct_look_up_sees_children_only_and_recursive_look_up_goes_depth_first()
    {
        using var host = new HeadlessHost();
        var (root, m) = BuildTree(host);

        Assert.Same(m["army"], root.GetChildObjectByName("Army"));
        Assert.Null(m["army"].GetChildObjectByName("Nope", assert: false));
        Assert.Null(root.GetChildObjectByName("Grand", assert: false));
        // Added below c only now, so the name is missing at first and then present three levels
        // down, where a direct look-up must still miss it.
        m["c"].AddChildObject("Grand");
        Assert.Null(root.GetChildObjectByName("Grand", assert: false));
        Assert.Equal("Grand", root.GetChildObjectByNameRec("Grand")?.name);

        // Army's subtree is searched before Root's next child, so the nested unit wins over the direct one.
        Assert.Same(m["a"], root.GetChildObjectByNameRec("Unit"));
        // The nested units are ignored here, so the direct child d is found although a comes
        // earlier in the tree.
        Assert.Same(m["d"], root.GetChildObjectByName("Unit"));
        Assert.Same(m["c"], root.GetChildObjectByNameRec("Target"));
    }

    [Fact]
    public void Collecting_by_name_does_not_search_below_a_match()
    {
        using var host = new HeadlessHost();
        var (root, m) = BuildTree(host);
        // b is missing because it lies under a, which already matched; d is still found in a
        // separate branch.
        Assert.Equal([m["a"], m["d"]], root.GetChildObjectsByNameRec("Unit"));
        Assert.Equal([m["c"], m["e"]], root.GetChildObjectsByNameRec("Target"));
    }

    [Fact]
    public void Name_start_look_up_is_direct_and_exact_in_case()
    {
        using var host = new HeadlessHost();
        var (root, m) = BuildTree(host);
        Assert.Same(m["army"], root.GetChildObjectByNameStart("Ar"));
        // a also starts with Un but is not a direct child of Root.
        Assert.Same(m["d"], root.GetChildObjectByNameStart("Un"));
        Assert.Null(root.GetChildObjectByNameStart("un", assert: false));
    }

    [Fact]
    public void Missing_names_log_one_error_each_unless_assert_is_off()
    {
        using var host = new HeadlessHost();
        var (root, _) = BuildTree(host);
        Assert.Null(root.GetChildObjectByName("Castle"));
        Assert.Null(root.GetChildObjectByNameRec("Castle"));
        // The collecting form reports a miss with an empty result, where the single look-ups
        // return null.
        Assert.Empty(root.GetChildObjectsByNameRec("Castle"));
        Assert.Null(root.GetChildObjectByNameStart("Castle"));
        // These two misses must stay silent: the log is compared with exactly four errors, one for
        // each call above.
        root.GetChildObjectByNameRec("Castle", assert: false);
        root.GetChildObjectsByNameRec("Castle", assert: false);

        var errors = host.LogEntries.Where(e => e.level == LogLevel.Error).Select(e => e.message);
        Assert.Equal(Enumerable.Repeat("Root do not have object Castle", 4), errors);
    }

    [Fact]
    public void Added_children_join_the_parent_live_or_detached()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.CreateObject("Root");
        // A parent scale other than one shows, in the panel checks below, that the child's local
        // scale is one and not a value compensating for its parent.
        root.transform.localScale = new Vector3(2, 2, 2);
        var child = root.AddChildObject("Child");
        Assert.Same(root, child.parent);
        Assert.True(child.activeInHierarchy);
        Assert.Same(host.Scene, child.scene);

        var panel = root.AddChildObjectRT("Panel", 300, 120);
        var rect = Assert.IsType<RectTransform>(panel.transform);
        Assert.Equal(Vector3.Zero, rect.localPosition);
        Assert.Equal(Vector3.One, rect.localScale);
        Assert.Equal(new Vector2(300, 120), rect.sizeDelta);
        Assert.Equal([child.transform, rect], root.transform.children);

        // Built with the constructor and not through the engine, the template belongs to no scene,
        // so its child has none either.
        var template = new SceneObject("Template");
        var part = template.AddChildObject("Part");
        Assert.Same(template, part.parent);
        Assert.Null(part.scene);
    }

    [Fact]
    public void SetLayerRec_reaches_every_descendant()
    {
        using var host = new HeadlessHost();
        var (root, m) = BuildTree(host);
        // Layers must also reach inactive objects, so a is switched off first, with b beneath it.
        m["a"].SetActive(false);
        m["army"].SetLayerRec(5);
        Assert.All(new[] { m["army"], m["a"], m["b"], m["c"] }, o => Assert.Equal(5, o.layer));
        Assert.Equal(0, root.layer);
        Assert.Equal(0, m["d"].layer);
    }

    [Fact]
    public void GetComponentsInChildrenOnly_skips_the_object_itself_and_inactive_descendants()
    {
        using var host = new HeadlessHost();
        var (root, m) = BuildTree(host);
        root.AddComponent<Probe>();
        var onA = m["a"].AddComponent<Probe>();
        m["b"].AddComponent<Probe>();
        var onD = m["d"].AddComponent<Probe>();
        // Three rules meet here: Root's own probe is skipped, b is inactive, and the rest come in
        // tree order.
        m["b"].SetActive(false);
        Assert.Equal([onA, onD], root.GetComponentsInChildrenOnly<Probe>());
        // a's own flag is untouched, but an inactive ancestor is enough to leave its probe out.
        m["army"].SetActive(false);
        Assert.Equal([onD], root.GetComponentsInChildrenOnly<Probe>());
    }

    [Fact]
    public void Transform_resets_clear_local_or_world_placement()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent");
        // The parent is moved and turned so that local zero and world zero are different
        // placements.
        parent.transform.localPosition = new Vector3(3, 1, -2);
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        var child = parent.AddChildObject("Child").transform;

        // Called before each reset; without the second call the world reset would start from an
        // already cleared transform.
        void Scatter()
        {
            child.localPosition = new Vector3(1, 2, 3);
            child.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
            child.localScale = new Vector3(4, 4, 4);
        }

        Scatter();
        // The transform itself is returned, so calls can be chained.
        Assert.Same(child, child.ResetLocalTransform());
        Assert.Equal(Vector3.Zero, child.localPosition);
        Assert.Equal(Quaternion.Identity, child.localRotation);
        Assert.Equal(Vector3.One, child.localScale);

        Scatter();
        Assert.Same(child, ExtensionMethods.ResetWorldTransform(child));
        // The world placement is computed through the parent's rotation, so small float errors are
        // allowed. The dot product of two equal unit quaternions is 1.
        Assert.True(child.position.Length() < 1e-5f, $"world position {child.position}");
        Assert.True(Quaternion.Dot(child.rotation, Quaternion.Identity) > 0.99999f, $"world rotation {child.rotation}");
        Assert.Equal(Vector3.One, child.localScale);
    }

    [Fact]
    public void FadeAll_completes_running_tweens_then_fades_the_object_and_its_active_descendants()
    {
        using var host = new HeadlessHost();
        var panel = host.Engine.CreateObject("Panel", isRectTransform: true);
        var background = panel.AddComponent<Image>();
        var label = panel.AddChildObjectRT("Label", 100, 40).AddComponent<Text>();
        // Row has no graphic of its own, so the fade must pass through it to reach the icon.
        var icon = panel.AddChildObjectRT("Row", 100, 40).AddChildObjectRT("Icon", 40, 40).AddComponent<Image>();
        var hidden = panel.AddChildObjectRT("Hidden", 10, 10);
        var hiddenImage = hidden.AddComponent<Image>();
        hidden.SetActive(false);
        // A ten-second tween is still near its start after one step, which makes its early
        // completion visible.
        icon.ColorTo(Color.red, 10f);
        host.Step();

        panel.FadeAll(0f, 1f);
        // No time has passed since FadeAll, so full red means the running tween was completed at
        // once. Left running, it would compete with the fade for the same colour.
        Assert.Equal(Color.red, icon.color);

        host.RunFor(0.5f);
        Assert.All(new Graphic[] { background, label, icon }, g => Assert.InRange(g.color.a, 0.01f, 0.99f));
        Assert.Equal(1f, hiddenImage.color.a);

        // 0.5 and 0.6 seconds add up to 1.1, just past the end of the one-second fade.
        host.RunFor(0.6f);
        Assert.All(new Graphic[] { background, label, icon }, g => Assert.Equal(0f, g.color.a));
        // The fade changes alpha alone, so the red from the completed tween remains.
        Assert.Equal((1f, 0f, 0f), (icon.color.r, icon.color.g, icon.color.b));
        Assert.Equal(1f, hiddenImage.color.a);
    }

    /// <summary>
    /// An empty component, used to mark which objects the component search returns.
    /// </summary>
    private sealed class Probe : Behaviour;
}
