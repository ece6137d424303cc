/*
 * Checks which haptic presets the vibration manager passes to the recording haptics, in order.
 * Repeats are throttled per pair of preset and key against the host's clock, and both the build
 * config and the player's setting can silence everything. Each test steps the host once before its
 * first vibration.
 */
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class VibrationTests
{
    private static HapticPreset[] Played(SoundScene scene) => [.. scene.haptics.played.Select(static p => p.preset)];

    [Fact]
    public void OnePresetAndKeyVibratesOncePerIntervalWhileOthersAreFree()
    {
        using var scene = new SoundScene();
        scene.host.Step();

        scene.vibration.LightImpact(0.03f, "");
        // Same preset, key and frame as the call above, so it is dropped; changing either the
        // preset or the key gets through.
        scene.vibration.LightImpact(0.03f, "");
        scene.vibration.HeavyImpact(0.03f, "");
        scene.vibration.LightImpact(0.03f, "merge");
        Assert.Equal([HapticPreset.LightImpact, HapticPreset.HeavyImpact, HapticPreset.LightImpact], Played(scene));

        // One frame is shorter than the 0.03 s interval, so the next call is still dropped; a
        // further 0.03 s frees it.
        scene.host.Step();
        scene.vibration.LightImpact(0.03f, "");
        Assert.Equal(3, scene.haptics.played.Count);
        scene.host.RunFor(0.03f);
        scene.vibration.LightImpact(0.03f, "");
        Assert.Equal(4, scene.haptics.played.Count);
    }

    [Fact]
    public void EveryPresetReachesTheDeviceWithItsNumber()
    {
        using var scene = new SoundScene();
        scene.host.Step();
        var v = scene.vibration;
        v.Selection(); v.Success(); v.Warning(); v.Failure(); v.LightImpact();
        v.MediumImpact(); v.HeavyImpact(); v.RigidImpact(); v.SoftImpact();
        // The calls above follow the enum's numeric order, so reordering its values breaks this
        // check.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8], Played(scene).Select(static p => (int)p));
    }

    /// <summary>
    /// The pairs bracket each threshold: light gives way to medium between 0.33 and 0.34, and
    /// medium to heavy between 0.66 and 0.67.
    /// </summary>
    [Theory]
    [InlineData(0f, HapticPreset.LightImpact)]
    [InlineData(0.33f, HapticPreset.LightImpact)]
    [InlineData(0.34f, HapticPreset.MediumImpact)]
    [InlineData(0.66f, HapticPreset.MediumImpact)]
    [InlineData(0.67f, HapticPreset.HeavyImpact)]
    [InlineData(1f, HapticPreset.HeavyImpact)]
    public void SmartImpactPicksItsStrengthByThreshold(float impact, HapticPreset expected)
    {
        using var scene = new SoundScene();
        scene.host.Step();
        scene.vibration.SmartImpact(impact);
        Assert.Equal([expected], Played(scene));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NothingVibratesUnlessBothTheBuildAndThePlayerAllowIt(bool build, bool player)
    {
        using var scene = new SoundScene(config => config.Vibration = build);
        if (!player) scene.settings.ToggleVibration();
        scene.host.Step();
        scene.vibration.Success();
        scene.vibration.SmartImpact(1);
        Assert.Empty(scene.haptics.played);
    }
}
