/*
 * Checks the helpers for RectTransform insets, texture and sprite copies, and renderer materials.
 * The texture and sprite tests share the Checker pattern, whose known pixels make copies and
 * replacements easy to compare. The renderer tests create their objects through a HeadlessHost and
 * then read the same Material instances back to see which slots were reached.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class GraphicsExtensionsTests
{
    /// <summary>
    /// Each row gives both offsets after one inset is set to 10 from the start values (-5, -20) and
    /// (-30, 40). Left and bottom are stored as they are in offsetMin; right and top are stored
    /// negated in offsetMax, so SetRight(10) gives x = -10.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Edges => new()
    {
        { "left", new Vector2(10, -20), new Vector2(-30, 40) },
        { "right", new Vector2(-5, -20), new Vector2(-10, 40) },
        { "top", new Vector2(-5, -20), new Vector2(-30, -10) },
        { "bottom", new Vector2(-5, 10), new Vector2(-30, 40) },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Edge_setters_change_one_inset_and_keep_the_rest(string edge, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = (RectTransform)new SceneObject("Panel", isRectTransform: true).transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        // An off-centre pivot makes the test catch a setter whose result depends on the pivot
        // being in the middle.
        rect.pivot = new Vector2(0.25f, 0.75f);
        rect.offsetMin = new Vector2(-5, -20);
        rect.offsetMax = new Vector2(-30, 40);

        switch (edge)
        {
            case "left": rect.SetLeft(10); break;
            case "right": rect.SetRight(10); break;
            case "top": rect.SetTop(10); break;
            default: rect.SetBottom(10); break;
        }

        AssertClose(offsetMin, rect.offsetMin);
        AssertClose(offsetMax, rect.offsetMax);
    }

    [Fact]
    public void Texture_copies_have_their_own_pixels()
    {
        var texture = Checker();
        foreach (var copy in new[] { texture.Duplicate(), texture.DuplicateReadable() })
        {
            Assert.NotSame(texture, copy);
            Assert.Equal((3, 2, "checker"), (copy.width, copy.height, copy.name));
            Assert.Equal(texture.GetPixels(), copy.GetPixels());
            // This pixel was red in both textures, so writing the copy and reading the source
            // shows that the pixels are not shared.
            copy.SetPixel(0, 0, Color.blue);
            Assert.Equal(Color.red, texture.GetPixel(0, 0));
        }
    }

    [Fact]
    public void ReplaceColor_swaps_exact_matches_only_and_applies()
    {
        var texture = Checker();
        // Differs from red by 0.001 in alpha alone, so it survives only if the match is exact and
        // includes alpha.
        var nearRed = new Color(1, 0, 0, 0.999f);
        texture.SetPixel(1, 1, nearRed);
        // Taken after the SetPixel above, so that edit cannot account for the higher version
        // checked below.
        var version = texture.version;

        texture.ReplaceColor(Color.red, Color.green);

        // Pixels run along the bottom row first, then the top; nearRed at (1, 1) is therefore the
        // fifth.
        Assert.Equal([Color.green, Color.white, Color.green, Color.white, nearRed, Color.white], texture.GetPixels());
        Assert.True(texture.version > version);
    }

    [Fact]
    public void Sprite_duplicate_keeps_the_region_over_copied_pixels_with_a_centred_pivot()
    {
        var texture = Checker();
        // The region is smaller than the texture and the pivot sits in a corner, so the checks can
        // tell a kept region from a full one and a centred pivot from a kept one.
        var sprite = Sprite.Create(texture, new Rect(1, 0, 2, 2), new Vector2(0, 1), "tile");

        var copy = sprite.Duplicate();

        Assert.NotNull(copy.texture);
        Assert.NotSame(texture, copy.texture);
        Assert.Equal(texture.GetPixels(), copy.texture.GetPixels());
        Assert.Equal(sprite.rect, copy.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), copy.pivot);
        Assert.Equal("tile", copy.name);

        // A sprite with no texture can be duplicated too; the copy keeps its name and a null
        // texture.
        var named = Sprite.Named("coin").Duplicate();
        Assert.Equal(("coin", (Texture?)null), (named.name, named.texture));
    }

    [Fact]
    public void Renderer_colour_helpers_reach_every_material_slot()
    {
        using var host = new HeadlessHost();
        var skin = new Material("skin", new Color(0.2f, 0.4f, 0.6f, 1f));
        var trim = new Material("trim", Color.white);
        var renderer = host.Engine.CreateObject("Unit").AddComponent<MeshRenderer>();
        // The empty slot in the middle must be passed over without stopping the helpers before
        // trim.
        renderer.materials = [skin, null, trim];

        Assert.Equal(1f, renderer.GetOpacity());
        renderer.SetOpacity(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), skin.color);
        Assert.Equal(Color.white.WithAlpha(0.25f), trim.color);
        Assert.Equal(0.25f, renderer.GetOpacity());

        renderer.SetColor(Color.red);
        // SetColor replaces alpha as well, so the 0.25 set above is gone.
        Assert.Equal((Color.red, Color.red), (skin.color, trim.color));

        var bare = host.Engine.CreateObject("Bare").AddComponent<MeshRenderer>();
        // Without a material the opacity reads as 0, and the setters do nothing, not even create
        // one.
        Assert.Equal(0f, bare.GetOpacity());
        bare.SetOpacity(0.5f);
        bare.SetColor(Color.blue);
        Assert.Null(bare.material);
    }

    [Fact]
    public void ChangeAllMaterial_fills_every_slot_of_the_renderers_in_an_active_tree()
    {
        using var host = new HeadlessHost();
        var gold = new Material("gold", Color.yellow);
        var root = host.Engine.CreateObject("Unit");
        var own = root.AddComponent<MeshRenderer>();
        // Two slots show that the fill keeps the slot count instead of leaving a single material.
        own.materials = [new Material(), new Material()];
        var nested = root.AddChildObject("Body").AddChildObject("Arm").AddComponent<MeshRenderer>();
        var hidden = root.AddChildObject("Hidden");
        var hiddenRenderer = hidden.AddComponent<MeshRenderer>();
        var hiddenMaterial = new Material();
        hiddenRenderer.material = hiddenMaterial;
        // The inactive object keeps its own material, since the walk covers active objects only.
        hidden.SetActive(false);

        root.ChangeAllMaterial(gold);

        Assert.Equal(2, own.materialCount);
        Assert.All(own.materials, m => Assert.Same(gold, m));
        // This renderer was given no material, yet it ends up with one slot holding gold.
        Assert.Equal([gold], nested.materials);
        Assert.Same(hiddenMaterial, hiddenRenderer.material);
    }

    // Bottom row red, white, red; top row white, red, white.
    private static Texture Checker()
    {
        var texture = new Texture(3, 2, "checker");
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++)
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? Color.red : Color.white);
        texture.Apply();
        return texture;
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
