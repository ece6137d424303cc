/*
 * Checks Easing.Evaluate as a plain function of progress, then Tween.To as a HeadlessHost advances
 * it. Each tween gets a getter and a setter over a captured local, so a test steps the host first
 * and reads the local afterwards. The test instance passed last is what Tweens.IsTweening is asked
 * about at the end.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class TweenValueTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBack, 1.0877f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void EasesStartAtZeroEndAtOneAndBendBetween(Ease ease, float halfway)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(halfway, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        using var host = new HeadlessHost();
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f, this);

        // Half of the one-second tween has run, where OutQuad gives 1 - (1 - 0.5)² = 0.75; Linear
        // would give 0.5.
        host.RunFor(0.5f, 0.125f);

        Assert.Equal(0.75f, value, 5);
    }

    /// <summary>
    /// OutBack overshoots, so the last row heads past int.MaxValue on the way: halfway it is 5 ×
    /// 1.0877, about 5.4, above its start.
    /// </summary>
    [Theory]
    [InlineData(0, 1234567, Ease.OutQuad)]
    [InlineData(1234567, 1234600, Ease.InOutSine)]
    [InlineData(50, 7, Ease.OutBack)]
    [InlineData(int.MaxValue - 5, int.MaxValue, Ease.OutBack)]
    public void AnIntegerTweenShowsWholeValuesAndHitsItsEndExactly(int from, int to, Ease ease)
    {
        using var host = new HeadlessHost();
        var shown = from;
        var frames = 0;
        Tween.To(() => shown, v => { shown = v; frames++; }, to, 0.3f, this).SetEase(ease);

        var seen = new HashSet<int>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(shown);
        }

        Assert.Equal(to, shown);
        // At 60 steps a second 0.3 s is 18 setter calls; the other 12 steps must add none.
        Assert.Equal(18, frames);
        Assert.True(seen.Count > 2, "the counter should pass through values between its ends");
    }

    [Fact]
    public void GenericTweensMoveEveryValueKindToItsEnd()
    {
        using var host = new HeadlessHost();
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var q = Quaternion.Identity;
        var c = Color.white;
        var endRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f);
        Tween.To(() => v2, v => v2 = v, new Vector2(3, -4), 0.5f, this).SetEase(Ease.OutBack);
        Tween.To(() => v3, v => v3 = v, new Vector3(-1, 5, 9), 0.5f, this).SetEase(Ease.InOutQuad);
        Tween.To(() => q, v => q = v, endRotation, 0.5f, this).SetEase(Ease.InQuad);
        Tween.To(() => c, v => c = v, new Color(0.2f, 0.2f, 0.2f, 0.2f), 0.5f, this).SetEase(Ease.Linear);

        host.RunFor(0.25f);
        // Halfway, linear alpha is 1 + (0.2 - 1) × 0.5 = 0.6, with room for a frame either way.
        Assert.InRange(c.a, 0.55f, 0.65f);
        host.RunFor(0.3f);

        Assert.Equal(new Vector2(3, -4), v2);
        Assert.Equal(new Vector3(-1, 5, 9), v3);
        Assert.Equal(endRotation, q);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.2f), c);
        Assert.False(Tweens.IsTweening(this));
    }
}
