/*
 * Checks how a JSON template becomes a prototype object with its components, children, materials
 * and references. The Warrior text holds the many value forms that must be read correctly, while
 * BrokenTemplates pairs single mistakes with the place and reason the error must give. The last
 * test covers references from one template to another and what becomes of them when a prototype is
 * copied. The tests write their files through ContentFolder and load them through the static
 * Resources, whose prototypes are shared between calls.
 */
using System.Numerics;
using static Fendrel.Engine.Tests.ContentFixtures;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class TemplateTests
{
    /// <summary>
    /// In references, "@" is followed by a path from the template's root, ":" picks a component on
    /// the object found, and "$" names an entry of "materials". That table stands after the
    /// components that use it, so reading must not depend on the order of keys. The note inside the
    /// JSON is part of the test too: comments have to be accepted.
    /// </summary>
    private const string Warrior = """
        { "name": "Warrior", "tag": "Ally", "layer": 3,
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
          // authors may leave notes
          "components": [
            { "type": "Unit", "attackPower": 3, "attackDelay": 1.2, "unitType": "Mage", "perks": "Fast, Strong",
              "title": "Sir", "offset": [0, 1.5, 0], "facing": [0, 180, 0], "tint": "#FF000080", "size": [4, 5],
              "skin": "@Body/Skin", "skinPart": "@Body/Skin:Part", "self": "@:Unit", "hand": "@Body",
              "material": "$skin", "waves": [{ "count": 2, "kind": "Warrior", "spawns": ["@Body", "@"] }],
              "stats": { "hp": 20, "speed": 3.5, "marker": "@Body/Skin" }, "levels": [1, 2, 3],
              "paints": ["$skin", "$trim"], "_secret": 42, "enabled": false } ],
          "materials": { "skin": { "color": "#3B7DD8" }, "trim": { "color": [1, 1, 0, 0.5] } },
          "children": [
            { "name": "Body", "active": false, "children": [
              { "name": "Skin", "components": [{ "type": "Part", "material": "$skin", "owner": "@:Unit" }] } ] },
            { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0],
                                         "anchoredPosition": [10, -20], "sizeDelta": [300, 80] } } ] }
        """;

    [Fact]
    public void ATemplateReadsEveryKindOfAuthoredValue()
    {
        using var content = new ContentFolder(("Units/Warrior.json", Warrior));
        var root = Resources.Load<SceneObject>("Units/Warrior");

        Assert.NotNull(root);
        Assert.Empty(content.Errors);
        Assert.Equal(("Warrior", "Ally", 3), (root.name, root.tag, root.layer));
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        // Compared to three decimals because the angle is read back from a rotation and may carry
        // rounding.
        Assert.Equal(90f, root.transform.localEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), root.transform.localScale);

        var unit = root.GetComponent<Unit>()!;
        var body = root.transform.Find("Body")!.sceneObject;
        var skin = root.transform.Find("Body/Skin")!.sceneObject;
        var part = skin.GetComponent<Part>()!;
        // Enum values are written by name, and a comma-separated list combines flags: "Fast,
        // Strong" gives both bits.
        Assert.Equal((3, 1.2f, Kind.Mage, Perks.Fast | Perks.Strong, "Sir"), (unit.attackPower, unit.attackDelay, unit.unitType, unit.perks, unit.title));
        Assert.Equal(new Vector3(0, 1.5f, 0), unit.offset);
        Assert.Equal(180f, EulerAngles.FromQuaternion(unit.facing).Y, 3);
        // The last two hex digits are alpha: 80 in hex is 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), unit.tint);
        Assert.Equal(new Vector2(4, 5), unit.size);
        // The same path gives different things by the field it fills: the object here, its Part
        // when ":Part" is added, and for "hand" below the Transform of Body.
        Assert.Same(skin, unit.skin);
        Assert.Same(part, unit.skinPart);
        Assert.Same(unit, unit.self);
        Assert.Same(body.transform, unit.hand);
        // This "@:Unit" is written on Skin, two levels down, yet finds the root's Unit: paths
        // count from the template's root and not from the object that holds them.
        Assert.Same(unit, part.owner);
        // A bare "@" is the root itself, so the list holds Body and then the root, in the order
        // written.
        Assert.Equal([body, root], unit.waves.Single().spawns);
        Assert.Equal((2, Kind.Warrior), (unit.waves[0].count, unit.waves[0].kind));
        Assert.Equal((20, 3.5f), (unit.stats.hp, unit.stats.speed));
        Assert.Same(skin, unit.stats.marker);
        Assert.Equal([1, 2, 3], unit.levels);
        // The key in the template is "_secret"; the value is read back here through the unit's
        // secret member.
        Assert.Equal(42, unit.secret);
        Assert.False(unit.enabled);
        Assert.False(body.activeSelf);

        // One material object per name, shared by everything that names it.
        Assert.Equal(Color.FromHex("#3B7DD8"), unit.material!.color);
        Assert.Same(unit.material, part.material);
        Assert.Same(unit.material, unit.paints[0]);
        // A colour can also be given as an array of numbers, here with alpha as the fourth.
        Assert.Equal(new Color(1, 1, 0, 0.5f), unit.paints[1].color);

        // The "rect" key is what makes the transform a RectTransform; Body has no such key and
        // keeps a plain one.
        var label = Assert.IsType<RectTransform>(root.transform.Find("Label"));
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0)), (label.anchorMin, label.anchorMax, label.pivot));
        Assert.Equal((new Vector2(10, -20), new Vector2(300, 80)), (label.anchoredPosition, label.sizeDelta));
        Assert.IsNotType<RectTransform>(body.transform);

        // The prototype stays out of the scene and is never awakened; it is read once.
        Assert.Null(root.scene);
        Assert.Equal(0, unit.awakened);
        Assert.Same(root, Resources.Load<SceneObject>("Units/Warrior"));
        // Asking for a component type gives the component on the same shared prototype, not a
        // second reading of the file.
        Assert.Same(unit, Resources.Load<Unit>("Units/Warrior"));
    }

    /// <summary>
    /// The columns are the JSON, the object's path, the field and a part of the reason. Object
    /// paths include the root's name, and list items show their index, as in Unit.waves[0].size.
    /// The last row leaves path and field empty because text that does not parse has no object to
    /// name.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTemplates => new()
    {
        { """{"name":"Bad","children":[{"name":"Arm","components":[{"type":"Part","colour":"#fff"}]}]}""", "Bad/Arm", "Part.colour", "Part has no authored field 'colour'" },
        { """{"name":"Bad","components":[{"type":"Wizard","power":1}]}""", "Bad", "type", "unknown component type 'Wizard'" },
        { """{"name":"Bad","components":[{"type":"Unit","attackPower":"three"}]}""", "Bad", "Unit.attackPower", "expected a number" },
        { """{"name":"Bad","components":[{"type":"Unit","attackPower":2.5}]}""", "Bad", "Unit.attackPower", "whole number" },
        { """{"name":"Bad","components":[{"type":"Unit","skin":"@Nowhere"}]}""", "Bad", "Unit.skin", "no object at 'Nowhere'" },
        { """{"name":"Bad","components":[{"type":"Unit","skinPart":"@"}]}""", "Bad", "Unit.skinPart", "has no Part" },
        { """{"name":"Bad","components":[{"type":"Unit","skinPart":"@:Unit"}]}""", "Bad", "Unit.skinPart", "does not fit" },
        { """{"name":"Bad","components":[{"type":"Unit","material":"$gold"}]}""", "Bad", "Unit.material", "no material 'gold'" },
        { """{"name":"Bad","components":[{"type":"Unit","unitType":"Dragon"}]}""", "Bad", "Unit.unitType", "'Dragon' is not a Kind" },
        { """{"name":"Bad","components":[{"type":"Unit","offset":[1,2]}]}""", "Bad", "Unit.offset", "expected 3 numbers" },
        { """{"name":"Bad","components":[{"type":"Unit","waves":[{"count":1,"size":2}]}]}""", "Bad", "Unit.waves[0].size", "Wave has no authored field 'size'" },
        { """{"name":"Bad","components":[{"type":"Unit","runtimeOnly":1}]}""", "Bad", "Unit.runtimeOnly", "no authored field" },
        { """{"name":"Bad","components":[{"type":"Unit","spawnTemplate":"prefab:Units/Nope"}]}""", "Bad", "Unit.spawnTemplate", "template 'Units/Nope' is missing" },
        { """{"name":"Bad","colour":"#fff"}""", "Bad", "colour", "unknown object key" },
        { """{"name":"Bad","children":[{"name":"Arm","materials":{}}]}""", "Bad/Arm", "materials", "belong on the template's root" },
        { """{"name":"Bad","components":[{"type":"Transform"}]}""", "Bad", "type", "use position, rotation, scale or rect" },
        { """{"name": "Bad", "components": [""", "", "", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void ABrokenTemplateIsAContentErrorNamingFilePathAndField(string json, string path, string field, string reason)
    {
        using var content = new ContentFolder(("Units/Bad.json", json));

        Assert.Null(Resources.Load<SceneObject>("Units/Bad"));
        // One mistake must give exactly one error, and the whole template is refused: the load
        // above returns null and not a partly filled object.
        var error = Assert.Single(content.Errors).message;
        Assert.Contains("Units/Bad.json", error);
        // An empty column means there is nothing to look for. The first row, for instance, must
        // yield both "object 'Bad/Arm'" and "field 'Part.colour'".
        if (path.Length > 0) Assert.Contains($"object '{path}'", error);
        if (field.Length > 0) Assert.Contains($"field '{field}'", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void PrefabReferencesGiveTheOtherTemplatesPrototype()
    {
        // "spawnTemplate" and "ally" use the same text, but one receives the Mage object and the
        // other its Unit, chosen by the field's type. "outside" names the very template being
        // read.
        using var content = new ContentFolder(
            ("Units/Mage.json", """{"name": "Mage", "components": [{"type": "Unit", "attackPower": 5}]}"""),
            ("Units/Warrior.json", """
                {"name": "Warrior", "components": [
                  {"type": "Unit", "spawnTemplate": "prefab:Units/Mage", "ally": "prefab:Units/Mage", "outside": "prefab:Units/Warrior"}]}
                """));

        var warrior = Resources.Load<Unit>("Units/Warrior")!;
        var mage = Resources.Load<SceneObject>("Units/Mage")!;
        Assert.Same(mage, warrior.spawnTemplate);
        Assert.Same(mage.GetComponent<Unit>(), warrior.ally);
        // Naming itself gives the prototype under construction; the file is not loaded again,
        // which would never end.
        Assert.Same(warrior.sceneObject, warrior.outside);

        // In a copy, the other template stays the shared prototype; a template naming itself names the copy.
        var copy = Component.Instantiate(warrior);
        Assert.Same(mage, copy.spawnTemplate);
        // The original reference pointed into the copied tree, so it follows the copy. Mage lies
        // outside that tree and is neither copied nor, as checked below, awakened.
        Assert.Same(copy.sceneObject, copy.outside);
        Assert.Null(mage.scene);
        Assert.Equal(0, mage.GetComponent<Unit>()!.awakened);
    }
}
