/*
 * Drives the sound manager's effect calls in SoundScene and checks the result at three levels:
 * AudioSource players under the manager, voices on the recording device, and logged errors. A
 * player is identified by clip name plus caller key, and that pair also carries the throttle. Time
 * moves only through the host, so each wait is chosen against a throttle interval or the
 * half-second length of the "hit" clip.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class SoundManagerTests
{
    [Fact]
    public void EachCallerKeyHasItsOwnPlayerAndThrottle()
    {
        using var scene = new SoundScene();
        scene.host.Step();

        scene.sound.PlayEffect("hit", 0.8f, "left", 0.1f);
        scene.sound.PlayEffect("hit", 0.8f, "right", 0.1f);
        // Repeats the first call in the same frame, inside its 0.1 s interval, so it is dropped:
        // two players and two voices remain.
        scene.sound.PlayEffect("hit", 0.8f, "left", 0.1f);

        Assert.Equal(2, scene.Players("AudioSourceEffects-hit").Length);
        // Lookup uses the clip name and key joined, so "hit" with "left" is found as "hitleft".
        Assert.NotSame(scene.sound.GetEffectAudioSource("hitleft"), scene.sound.GetEffectAudioSource("hitright"));
        Assert.Equal(2, scene.Voices("hit").Length);
        Assert.All(scene.Voices("hit"), static v => Assert.Equal(0.8f, v.volume, 3));

        scene.host.RunFor(0.05f);
        scene.sound.PlayEffect("hit", 0.8f, "left", 0.1f);
        Assert.Equal(2, scene.Voices("hit").Length);

        // Now 0.15 s have passed since "left" last played, more than its 0.1 s. The first two
        // voices still sound, so a third appears, on the existing player.
        scene.host.RunFor(0.1f);
        scene.sound.PlayEffect("hit", 0.8f, 1.5f, "left", 0.1f);
        Assert.Equal(3, scene.Voices("hit").Length);
        Assert.Equal(2, scene.Players("AudioSourceEffects-hit").Length);
        Assert.Equal(1.5f, scene.sound.GetEffectAudioSource("hitleft")!.pitch);
    }

    [Fact]
    public void TheThrottleWaitsForTheGameClockWhileItIsStopped()
    {
        using var scene = new SoundScene();
        scene.host.Step();
        scene.sound.PlayEffect("hit");
        Time.timeScale = 0;
        // With the time scale at zero, this second does not advance the game clock, so the next
        // play is still throttled.
        scene.host.RunFor(1);
        scene.sound.PlayEffect("hit");
        Assert.Single(scene.device.commands, static c => c.kind == AudioCommandKind.Play);

        Time.timeScale = 1;
        scene.host.RunFor(0.05f);
        scene.sound.PlayEffect("hit");
        Assert.Equal(2, scene.device.commands.Count(static c => c.kind == AudioCommandKind.Play));
    }

    [Fact]
    public void ALoopingEffectPausesAndResumesAndAOneShotCannot()
    {
        using var scene = new SoundScene();
        scene.host.Step();

        scene.sound.PlayEffect("hit", 0.5f, 1f, true);
        var voice = Assert.Single(scene.Voices("hit"));
        Assert.True(voice.loop);
        // Four times the clip's length, so a voice that did not loop would have ended.
        scene.host.RunFor(2);
        Assert.Same(voice, Assert.Single(scene.Voices("hit")));

        scene.sound.PauseEffect("hit");
        Assert.True(voice.paused);
        scene.sound.UnPauseEffect("hit");
        Assert.False(voice.paused);

        scene.sound.PlayEffect("hit", 1f, "once");
        scene.sound.PauseEffect("hitonce");
        scene.sound.UnPauseEffect("thud");
        // A one-shot player and an unknown key give the same error, and the name shown is the
        // joined key.
        Assert.Equal(["[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING hitonce", "[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING thud"], scene.Errors);
        Assert.All(scene.Voices("hit"), static v => Assert.False(v.paused));
    }

    [Fact]
    public void APlacedEffectFollowsItsParentAndFadesWithDistance()
    {
        using var scene = new SoundScene();
        scene.host.Engine.CreateObject("Ears").AddComponent<AudioListener>();
        var near = scene.host.Engine.CreateObject("Near");
        var far = scene.host.Engine.CreateObject("Far");
        far.transform.position = new Vector3(6, 0, 0);
        scene.host.Step();

        scene.sound.PlayEffect("hit", 1f, 1f, near.transform, 8f, key: "near");
        scene.sound.PlayEffect("hit", 1f, 1f, far.transform, 8f, key: "far");

        var player = scene.sound.GetEffectAudioSource("hitfar")!;
        Assert.Same(far.transform, player.transform.parent);
        Assert.Equal(Vector3.Zero, player.transform.localPosition);
        Assert.Equal((1f, 8f, AudioRolloffMode.Linear), (player.spatialBlend, player.maxDistance, player.rolloffMode));
        var volumes = scene.Voices("hit").Select(static v => v.volume).Order().ToArray();
        // Volume falls linearly from full at distance 1 to zero at 8. At distance 6 that is 1 -
        // 5/7, about 0.286, which sorts before the near voice's 1.
        Assert.Equal([1f - 5f / 7f, 1f], volumes, new FloatTolerance(0.01f));

        // The parent goes; the next play of that key gets a fresh player instead of failing.
        Component.Destroy(far);
        // Gives the destruction time to take effect, along with the player parented to the object,
        // and lets the key's throttle run out.
        scene.host.RunFor(0.1f);
        scene.sound.PlayEffect("hit", 1f, "far");
        Assert.True(scene.sound.GetEffectAudioSource("hitfar").IsAlive());
        Assert.Empty(scene.Errors);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EffectsStaySilentUnlessBothTheBuildAndThePlayerAllowThem(bool build, bool player)
    {
        // The edit runs after SoundScene has turned every sound flag on, so the value given here
        // wins.
        using var scene = new SoundScene(config => config.SoundEffect = build);
        if (!player) scene.settings.ToggleSoundEffect();
        scene.host.Step();
        scene.sound.PlayEffect("hit");
        Assert.Empty(scene.device.commands);
        Assert.Empty(scene.Players("AudioSourceEffects-hit"));
    }

    [Fact]
    public void AMissingSoundIsToldOnceAndTheRestPlaysOn()
    {
        using var scene = new SoundScene();
        scene.host.Step();
        for (var i = 0; i < 5; i++)
        {
            // A new key on each pass shows that the error is limited per clip, not per caller key.
            scene.sound.PlayEffect("thud", 1f, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            scene.sound.PlayMusic("waltz");
            scene.host.Step();
        }
        scene.sound.PlayEffect("hit");

        Assert.Equal(["[SOUNDMANAGER] EFFECT NOT FOUND thud", "[SOUNDMANAGER] MUSIC NOT FOUND waltz"], scene.Errors);
        Assert.Equal("hit", Assert.Single(scene.device.voices.Values).clip.name);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
