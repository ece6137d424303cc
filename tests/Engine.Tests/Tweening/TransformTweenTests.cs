/*
 * Checks where tweens on transforms and materials put their targets, partway and at the end. A
 * test builds a HeadlessHost, creates what it needs, starts tweens and then advances time by hand
 * with Step or RunFor, so the elapsed time at a check is known. Expected values come from
 * geometry: exact equality where a tween must land on its end, a tolerance where rounding may
 * creep in. Tween bookkeeping is static, so the class joins the "Engine" xUnit collection, whose
 * classes don't run in parallel with each other.
 */
using System.Numerics;

using static Fendrel.Engine.Tests.VectorAssert;

namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class TransformTweenTests
{
    /// <summary>
    /// An eighth is exact in binary, so eight steps add up to exactly 1 and delays and ends given
    /// in quarters fall on a frame.
    /// </summary>
    private const float Step = 0.125f;

    /// <summary>
    /// With n hops the duration splits into n equal parts and the peak lies in the middle of each:
    /// at 0.5 for one hop, at 0.25 and 0.75 for two.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0.5f })]
    [InlineData(2, new[] { 0.25f, 0.75f })]
    public void AJumpFollowsTheStraightPathWithHopsOnTopAndLandsExactlyOnItsEnd(int jumps, float[] peaks)
    {
        using var host = new HeadlessHost();
        var chest = host.Engine.CreateObject("Chest").transform;
        var start = new Vector3(1, 2, 3);
        var end = new Vector3(4.3f, 0.7f, -5.1f);
        chest.position = start;
        chest.JumpTo(end, 2f, jumps, 1f).SetEase(Ease.Linear);

        var highest = 0f;
        for (var frame = 1; frame <= 8; frame++)
        {
            host.Step(Step);
            var t = frame * Step;
            var straight = Vector3.Lerp(start, end, t);
            // Taking the straight line away leaves the hop alone. The check after it borrows the
            // actual Y, so it tests X and Z against the line and leaves height to the lift.
            var lift = chest.position.Y - straight.Y;
            Near(straight with { Y = chest.position.Y }, chest.position);
            Assert.True(lift >= -1e-5f, $"below the path at {t}");
            // Looking up a float by equality works because t and the peaks are exact binary
            // fractions.
            if (peaks.Contains(t)) Assert.Equal(2f, lift, 4);
            highest = MathF.Max(highest, lift);
        }

        Assert.Equal(end, chest.position);
        Assert.Equal(2f, highest, 4);
    }

    [Fact]
    public void AJumpStartsFromWhereTheObjectIsWhenItsDelayEnds()
    {
        using var host = new HeadlessHost();
        var arrow = host.Engine.CreateObject("Arrow").transform;
        arrow.JumpTo(new Vector3(10, 0, 0), 4f, 1, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        host.Step(Step);
        arrow.position = new Vector3(0, 0, 6);

        // The delay ends at 0.25 s, after the object was moved, so the jump runs from (0, 0, 6).
        // At 0.5 s in total it is halfway: the midpoint (5, 0, 3) plus the full hop height of 4.
        host.RunFor(0.375f, Step);
        Near(new Vector3(5, 4, 3), arrow.position);
        host.RunFor(0.25f, Step);
        Assert.Equal(new Vector3(10, 0, 0), arrow.position);
    }

    [Fact]
    public void RelativeRotationsSpinAboutTheWorldOrTheObjectsOwnAxis()
    {
        using var host = new HeadlessHost();
        var chest = host.Engine.CreateObject("Chest").transform;
        // A full turn ends at the rotation it began with, so blending between start and end
        // rotations would show no movement. The check at 0.25 s, with forward gone from Z to X,
        // proves that the turn is really played.
        chest.RotateBy(Vector3.UnitY, 360f, Space.World, 1f).SetEase(Ease.Linear).SetLoops(2);
        var selfArrow = host.Engine.CreateObject("SelfArrow").transform;
        var worldArrow = host.Engine.CreateObject("WorldArrow").transform;
        // After this yaw the object's own X axis lies along world -Z and its forward along world
        // X. The same half turn about X therefore flips selfArrow's forward, but merely rolls
        // worldArrow around its own.
        foreach (var arrow in new[] { selfArrow, worldArrow }) arrow.eulerAngles = new Vector3(0, 90, 0);
        selfArrow.RotateBy(Vector3.UnitX, 180f, Space.Self, 1f).SetEase(Ease.Linear);
        worldArrow.RotateBy(Vector3.UnitX, 180f, Space.World, 1f).SetEase(Ease.Linear);

        host.RunFor(0.25f, Step);
        Near(Vector3.UnitX, chest.forward);
        host.RunFor(0.25f, Step);
        Near(-Vector3.UnitZ, chest.forward);
        Near(-Vector3.UnitY, selfArrow.forward);
        host.RunFor(0.5f, Step);
        Near(-Vector3.UnitX, selfArrow.forward);
        Near(-Vector3.UnitY, selfArrow.up);
        Near(Vector3.UnitX, worldArrow.forward);
        Near(-Vector3.UnitY, worldArrow.up);
        host.RunFor(1f, Step);
        Near(Vector3.UnitZ, chest.forward);
        Near(Vector3.UnitY, chest.up);
        Assert.False(Tweens.IsTweening(chest));
    }

    /// <summary>
    /// Halfway is the middle of the shorter arc: 350 to 10 covers 20 degrees through 0, not 340
    /// through 180, while 100 to 260 covers 160 through 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(15f, -15f, 0f)]
    [InlineData(0f, 30f, 15f)]
    [InlineData(100f, 260f, 180f)]
    public void EulerRotationsTakeTheShortWayRound(float from, float to, float halfway)
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent").transform;
        // The tilted parent makes local and world angles differ by 40 degrees, so a local rotation
        // worked out in world space would fail.
        parent.eulerAngles = new Vector3(0, 0, 40);
        var icon = host.Engine.CreateObject("Icon", parent).transform;
        var finger = host.Engine.CreateObject("Finger").transform;
        icon.localEulerAngles = new Vector3(0, 0, from);
        finger.eulerAngles = new Vector3(0, 0, from);
        icon.RotateToLocal(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        finger.RotateTo(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);

        host.RunFor(0.5f, Step);
        // Comparing by angular difference lets equal directions match however they are written,
        // such as 345 and -15.
        Assert.Equal(0f, EulerAngles.DeltaAngle(halfway, icon.localEulerAngles.Z), 3);
        Assert.Equal(0f, EulerAngles.DeltaAngle(halfway, finger.eulerAngles.Z), 3);
        host.RunFor(0.5f, Step);
        Assert.Equal(0f, EulerAngles.DeltaAngle(to, icon.localEulerAngles.Z), 3);
        Assert.Equal(0f, EulerAngles.DeltaAngle(to, finger.eulerAngles.Z), 3);
    }

    [Fact]
    public void TurningTowardsAPointTurnsAboutTheVerticalOnlyAndStraighteningReachesTheRotation()
    {
        using var host = new HeadlessHost();
        var unit = host.Engine.CreateObject("Unit").transform;
        unit.position = new Vector3(2, 0, 2);
        unit.eulerAngles = new Vector3(0, 170, 0);
        // The point lies 10 to the left and 30 up. With the height dropped, the direction is -X,
        // which is what forward must reach.
        unit.TurnTowards(new Vector3(-8, 30, 2), 0.25f);
        var chest = host.Engine.CreateObject("Chest").transform;
        chest.rotation = Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.7f, 0.2f));
        chest.RotateToQuaternion(Quaternion.Identity, 1f);

        // This frame is in the middle of the 0.25 s turn, so a tilt that appears on the way and is
        // gone at the end would still be caught.
        host.Step(Step);
        Assert.Equal(0f, unit.forward.Y, 4);
        Assert.Equal(1f, unit.up.Y, 4);
        host.RunFor(1f, Step);
        Near(-Vector3.UnitX, unit.forward);
        Assert.Equal(Quaternion.Identity, chest.rotation);
    }

    [Fact]
    public void AxisMovesRunSideBySideAndScaleAndLocalMovesReachTheirEnds()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("Parent").transform;
        parent.position = new Vector3(0, 10, 0);
        var coin = host.Engine.CreateObject("Coin", parent).transform;
        coin.position = new Vector3(1, 2, 3);
        // The parent sits at Y 10, so world and local heights differ: reaching a world Y of 8
        // means a local Y of -2. The two moves overlap, and each must leave the other's axis and Z
        // alone.
        coin.MoveYTo(8f, 0.5f).SetEase(Ease.InSine);
        coin.MoveXTo(-4f, 1f).SetEase(Ease.OutSine);
        var label = host.Engine.CreateObject("Label", parent).transform;
        label.LocalMoveYTo(3.5f, 0.5f);
        label.ScaleTo(0.01f, 0.25f);
        var hint = host.Engine.CreateObject("Hint").transform;
        hint.LocalMoveTo(new Vector3(1, 1, 1), 0.5f);
        // Its delay ends just as the local move does, so the two follow one another on the same
        // position without fighting over it.
        hint.MoveTo(new Vector3(0, 0, 9), 1f).SetDelay(0.5f);
        hint.ScaleTo(new Vector3(1, 2, 3), 1f);

        host.RunFor(0.5f, Step);
        Assert.Equal(8f, coin.position.Y, 4);
        Assert.InRange(coin.position.X, -4f, 1f);
        Assert.Equal(new Vector3(0, 3.5f, 0), label.localPosition);
        Assert.Equal(new Vector3(0.01f), label.localScale);
        Assert.Equal(Vector3.One, hint.localPosition);
        host.RunFor(1f, Step);
        Near(new Vector3(-4, 8, 3), coin.position);
        Assert.Equal(new Vector3(0, 0, 9), hint.position);
        Assert.Equal(new Vector3(1, 2, 3), hint.localScale);
    }

    [Fact]
    public void MaterialTweensFlashAndFadeAndTheFadeKeepsTheColour()
    {
        using var host = new HeadlessHost();
        var skin = new Material("skin", new Color(0.2f, 0.4f, 0.6f));
        var yellow = new Color(1f, 235f / 255f, 4f / 255f);
        skin.ColorTo(yellow, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var label = new Material("label", Color.red);
        label.FadeTo(0f, 0.5f).SetDelay(0.5f);

        // One step spans a whole loop, so the flash shows its peak in this frame and is back at
        // the first colour in the next.
        host.Step(0.1f);
        Assert.Equal(yellow, skin.color);
        host.Step(0.1f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), skin.color);
        host.RunFor(1f, Step);
        Assert.Equal(Color.red.WithAlpha(0f), label.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATweenWhoseTargetOrLinkedObjectIsDestroyedDiesSilently(bool linked)
    {
        using var host = new HeadlessHost();
        var unit = host.Engine.CreateObject("Unit");
        var skin = new Material("skin");
        var completions = 0;
        // In the linked case the tween's target is a material, which isn't destroyed; the link to
        // the unit alone must end it. In the other case the target's own object goes away.
        var tween = linked
            ? skin.ColorTo(Color.black, 1f).SetLink(unit)
            : unit.transform.ScaleTo(0f, 1f);
        tween.OnComplete(() => completions++);
        host.Step(Step);

        Component.Destroy(unit);
        host.Step(Step);
        // Completing a tween that died with its object must neither run the callback nor log a
        // warning.
        tween.Complete();
        host.RunFor(1f, Step);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, Tweens.Count);
        Assert.DoesNotContain(host.LogEntries, e => e.level >= LogLevel.Warning);
    }
}
