/*
 * Checks how object trees are copied, both from a JSON template and from live objects. Most tests
 * load Knight through Resources, copy it with SceneObjectCloner.Clone or Component.Instantiate,
 * and use Parts to reach the same members in template and copy. The rule under test is that
 * references within the tree move to the copy, those leading out of it stay, and the template is
 * left as it was.
 */
using System.Numerics;
using static Fendrel.Engine.Tests.ContentFixtures;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class InstantiateTests
{
    /// <summary>
    /// A path after "@" starts at the template's root, not at the object holding it: "@:Unit" on
    /// Skin's Part means the root's Unit. A name after the colon picks a component; "$skin" picks
    /// an entry of "materials".
    /// </summary>
    private const string Knight = """
        { "name": "Knight",
          "components": [
            { "type": "Unit", "skin": "@Body/Skin", "skinPart": "@Body/Skin:Part", "self": "@:Unit", "hand": "@Body",
              "material": "$skin", "paints": ["$skin", "$trim", "$skin"], "_secret": 7,
              "waves": [{ "count": 1, "spawns": ["@Body"] }], "stats": { "hp": 9, "marker": "@Body/Skin" } } ],
          "materials": { "skin": { "color": "#3B7DD8" }, "trim": { "color": "#FFFFFF" } },
          "children": [
            { "name": "Body", "children": [
              { "name": "Skin", "components": [{ "type": "Part", "material": "$skin", "owner": "@:Unit" }] } ] },
            { "name": "Cape", "active": false, "components": [{ "type": "Part", "material": "$trim" }] } ] }
        """;

    private static (Unit unit, SceneObject body, SceneObject skin, Part part) Parts(SceneObject root)
    {
        var skin = root.transform.Find("Body/Skin")!.sceneObject;
        return (root.GetComponent<Unit>()!, root.transform.Find("Body")!.sceneObject, skin, skin.GetComponent<Part>()!);
    }

    [Fact]
    public void ReferencesInsideTheCopyPointIntoTheCopyAndOutsideOnesStay()
    {
        using var content = new ContentFolder(("Units/Knight.json", Knight));
        var template = Resources.Load<SceneObject>("Units/Knight")!;
        var banner = content.Host.Engine.CreateObject("Banner");
        // Banner lives outside the template, so the copy must keep this very reference.
        template.GetComponent<Unit>()!.outside = banner;

        // Clone fills this with a source-to-copy entry for objects, components and transforms
        // alike. Keys compare by identity, so two equal-looking sources stay apart.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = content.Host.Engine.Scene.Add(SceneObjectCloner.Clone(template, map));
        var (unit, body, skin, part) = Parts(root);
        var source = Parts(template);

        Assert.Same(skin, unit.skin);
        Assert.Same(part, unit.skinPart);
        Assert.Same(unit, unit.self);
        Assert.Same(body.transform, unit.hand);
        Assert.Same(unit, part.owner);
        Assert.Same(body, unit.waves[0].spawns[0]);
        Assert.Same(skin, unit.stats.marker);
        Assert.Equal(9, unit.stats.hp);
        Assert.Same(banner, unit.outside);
        Assert.Equal(7, unit.secret);

        // Lists and data objects belong to the copy, not the template.
        Assert.NotSame(source.unit.waves, unit.waves);
        Assert.NotSame(source.unit.waves[0], unit.waves[0]);
        // The template's own wave must still point to the template's Body: cloning may not rewrite
        // its source.
        Assert.Same(source.body, source.unit.waves[0].spawns[0]);

        Assert.Same(root, map[template]);
        Assert.Same(skin, map[source.skin]);
        Assert.Same(part, map[source.part]);
        Assert.Same(unit, map[source.unit]);
        Assert.Same(skin.transform, map[source.skin.transform]);
        Assert.Equal(["Body", "Cape"], root.transform.children.Select(c => c.name));
        Assert.False(root.transform.Find("Cape")!.sceneObject.activeSelf);
    }

    [Fact]
    public void EachCopyHasItsOwnMaterialsSharedWithinTheCopy()
    {
        using var content = new ContentFolder(("Units/Knight.json", Knight));
        var template = Resources.Load<SceneObject>("Units/Knight")!;
        var first = Parts(Component.Instantiate(template));
        var second = Parts(Component.Instantiate(template));
        var original = Parts(template);

        // Both copies exist by now, so a material shared between them or with the template would
        // turn red there as well.
        first.unit.material!.color = Color.red;

        Assert.Same(first.unit.material, first.part.material);
        Assert.Same(first.unit.material, first.unit.paints[0]);
        // "$skin" stands at places 0 and 2 of paints and again on Skin's Part; all of them must
        // become one new material per copy, not one each.
        Assert.Same(first.unit.material, first.unit.paints[2]);
        Assert.Equal(Color.red, first.part.material!.color);
        Assert.Equal(Color.FromHex("#3B7DD8"), second.part.material!.color);
        Assert.Equal(Color.FromHex("#3B7DD8"), original.part.material!.color);
        Assert.NotSame(original.unit.paints[1], first.unit.paints[1]);
        Assert.Same(first.unit.paints[1], first.unit.transform.Find("Cape")!.sceneObject.GetComponent<Part>()!.material);
    }

    [Fact]
    public void CreationStepsRunDuringInstantiateOnTheFinishedCopy()
    {
        using var content = new ContentFolder(("Units/Knight.json", Knight));
        var template = Resources.Load<SceneObject>("Units/Knight")!;

        var copy = Component.Instantiate(template, new Vector3(4, 0, 2), Quaternion.Identity);
        var (unit, _, _, part) = Parts(copy);
        var cape = copy.transform.Find("Cape")!.sceneObject.GetComponent<Part>()!;

        Assert.Equal(1, unit.awakened);
        // "Body" can be seen in Awake only if the reference to Skin was set and the tree joined up
        // beforehand.
        Assert.Equal("Body", unit.skinSeenAtAwake);
        Assert.Equal(1, part.awakened);
        // Cape is inactive in the template, so its Awake waits until SetActive below and then runs
        // once.
        Assert.Equal(0, cape.awakened);
        Assert.Equal(new Vector3(4, 0, 2), copy.transform.position);
        Assert.Equal(0, Parts(template).unit.awakened);

        cape.sceneObject.SetActive(true);
        Assert.Equal(1, cape.awakened);
    }

    [Fact]
    public void ALiveObjectCopiesItsCurrentAuthoredState()
    {
        using var host = new HeadlessHost();
        var target = host.Engine.CreateObject("Target");
        var squad = host.Engine.CreateObject("Squad");
        var leader = host.Engine.CreateObject("Leader", squad.transform);
        var unit = squad.AddComponent<Unit>();
        var part = leader.AddComponent<Part>();
        var clip = new Clip(3);
        // Clip becomes a loadable type here, and the copy is expected to share the same instance,
        // whereas a Wave is duplicated. The loader itself returns nothing, as no file is read.
        host.Engine.Resources.RegisterLoader<Clip>([".wav"], _ => null);
        unit.attackPower = 11;
        unit.skinPart = part;
        unit.outside = target;
        unit.asset = clip;
        unit.runtimeOnly = 5;
        unit.levels = [4, 5];
        // Mixes a child of Squad with an outsider in one list: the copy must hold its own Leader
        // but the same Target.
        unit.waves = [new Wave { count = 2, spawns = [leader, target] }];
        unit.enabled = false;
        part.owner = unit;
        squad.tag = "Ally";
        squad.layer = 5;
        leader.transform.localPosition = new Vector3(0, 1, 0);

        // Passing a component copies its whole object, children included, and returns the matching
        // component of the copy.
        var copy = Component.Instantiate(unit);

        var copiedLeader = copy.transform.Find("Leader")!.sceneObject;
        Assert.NotSame(unit, copy);
        Assert.Equal(("Squad", "Ally", 5), (copy.name, copy.tag, copy.sceneObject.layer));
        Assert.Equal(11, copy.attackPower);
        Assert.Same(copiedLeader.GetComponent<Part>(), copy.skinPart);
        Assert.Same(copy, copiedLeader.GetComponent<Part>()!.owner);
        Assert.Same(target, copy.outside);
        Assert.Same(clip, copy.asset);
        Assert.Equal(0, copy.runtimeOnly);
        Assert.Equal([4, 5], copy.levels);
        Assert.NotSame(unit.levels, copy.levels);
        Assert.Equal([copiedLeader, target], copy.waves[0].spawns);
        Assert.False(copy.enabled);
        Assert.Equal(new Vector3(0, 1, 0), copiedLeader.transform.localPosition);
        Assert.Same(host.Engine.Scene, copy.sceneObject.scene);
    }
}
