/*
 * Checks the number and vector helpers and the easing curves against values worked out by hand.
 * Most cases are pure calculations; the random vector needs a seeded HeadlessHost, because its
 * draws come from the engine.
 */
using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class MathTests
{
    /// <summary>
    /// The position in the source range is clamped to 0..1 and then applied to the target range.
    /// Either range may run backwards: 2 in 10..0 is (2 - 10) / (0 - 10) = 0.8. An empty source
    /// range, 4..4, gives the start of the target, 7, and no division by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 1f, 0.5f)]
    [InlineData(20f, 0f, 10f, 0f, 1f, 1f)]
    [InlineData(-5f, 0f, 10f, 0f, 1f, 0f)]
    [InlineData(2.5f, 0f, 10f, 1f, 0f, 0.75f)]
    [InlineData(15f, 10f, 20f, 100f, 200f, 150f)]
    [InlineData(2f, 10f, 0f, 0f, 1f, 0.8f)]
    [InlineData(20f, 10f, 0f, 0f, 1f, 0f)]
    [InlineData(3f, 4f, 4f, 7f, 9f, 7f)]
    public void Remap_clamps_then_maps_linearly(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, value.Remap(from1, to1, from2, to2), 5);

    /// <summary>
    /// 0.125, 0.375 and the halves are exact in binary, so they are true ties and go to the even
    /// digit: 0.12, 0.38, 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(2, 1.2345f, 1.23f)]
    [InlineData(2, 0.125f, 0.12f)]
    [InlineData(2, 0.375f, 0.38f)]
    [InlineData(0, 2.5f, 2f)]
    [InlineData(0, 3.5f, 4f)]
    [InlineData(0, -2.5f, -2f)]
    [InlineData(1, 7.06f, 7.1f)]
    public void Round_rounds_each_component_with_ties_to_even(int places, float input, float expected)
    {
        var rounded = new Vector3(input, -input, input * 0).Round(places);
        Assert.Equal(expected, rounded.X, 5);
        Assert.Equal(-expected, rounded.Y, 5);
        Assert.Equal(0f, rounded.Z);
    }

    [Fact]
    public void Random_vector_draws_unit_components_from_the_seeded_engine()
    {
        // Each call starts and disposes its own host with the same seed, so two calls must return
        // the same vector.
        Vector3 Draw()
        {
            using var host = new HeadlessHost(new EngineOptions { Seed = 11 });
            // The nines lie outside 0..1, so the input handed back unchanged would fail the range
            // check.
            return new Vector3(9, 9, 9).Random();
        }

        var v = Draw();
        Assert.All(new[] { v.X, v.Y, v.Z }, c => Assert.InRange(c, 0f, 1f));
        // Guards against one draw being used for all three components.
        Assert.False(v.X == v.Y && v.Y == v.Z, $"components {v} should be independent draws");
        Assert.Equal(v, Draw());
    }

    [Fact]
    public void SetX_SetY_SetZ_replace_one_component()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
    }

    /// <summary>
    /// The first number is the value at 0.5 and the second at 0.25. At a quarter OutQuint gives 1 -
    /// 0.75^5 = 781/1024, and InOutQuad gives 2 × 0.25^2 = 0.125.
    /// </summary>
    public static TheoryData<string, Func<float, float>, float, float> Curves => new()
    {
        { "InQuad", UtilsEase.InQuad, 0.25f, 0.0625f },
        { "OutQuad", UtilsEase.OutQuad, 0.75f, 0.4375f },
        { "InOutQuad", UtilsEase.InOutQuad, 0.5f, 0.125f },
        { "InCubic", UtilsEase.InCubic, 0.125f, 1 / 64f },
        { "OutCubic", UtilsEase.OutCubic, 0.875f, 37 / 64f },
        { "InOutCubic", UtilsEase.InOutCubic, 0.5f, 1 / 16f },
        { "InQuart", UtilsEase.InQuart, 0.0625f, 1 / 256f },
        { "OutQuart", UtilsEase.OutQuart, 0.9375f, 175 / 256f },
        { "InOutQuart", UtilsEase.InOutQuart, 0.5f, 1 / 32f },
        { "InQuint", UtilsEase.InQuint, 0.03125f, 1 / 1024f },
        { "OutQuint", UtilsEase.OutQuint, 0.96875f, 781 / 1024f },
        { "InOutQuint", UtilsEase.InOutQuint, 0.5f, 1 / 64f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Ease_curves_run_from_zero_to_one(string name, Func<float, float> curve, float atHalf, float atQuarter)
    {
        Assert.True(curve(0f) == 0f, $"{name}(0)");
        Assert.Equal(atQuarter, curve(0.25f), 6);
        Assert.Equal(atHalf, curve(0.5f), 6);
        Assert.Equal(1f, curve(1f), 6);
    }
}
