/*
 * Checks how the sound manager starts, pauses, resumes and stops its one music track, using
 * SoundScene's two-second loop. Pausing has two sources, the player's music switch and an explicit
 * PauseMusic, and the tests follow one voice object through both. After flipping the switch they
 * call CheckStartStopMusic to apply the setting.
 */
namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class MusicTests
{
    [Fact]
    public void TheMusicSwitchPausesAndResumesTheLoop()
    {
        using var scene = new SoundScene();
        scene.host.Step();
        scene.sound.PlayMusic("loop", 0.4f);
        var voice = Assert.Single(scene.Voices("loop"));
        Assert.Equal((true, 0.4f), (voice.loop, voice.volume));
        Assert.Single(scene.Players("AudioSourceMusics"));

        scene.settings.ToggleSoundMusic();
        scene.sound.CheckStartStopMusic();
        Assert.True(voice.paused);
        // A plain resume must not override the switch: with music off, the voice stays paused.
        scene.sound.UnPauseMusic();
        Assert.True(voice.paused);

        scene.settings.ToggleSoundMusic();
        scene.sound.CheckStartStopMusic();
        Assert.False(voice.paused);
        // Three seconds outlast the two-second clip, so only a looping voice is still alive.
        scene.host.RunFor(3);
        Assert.Same(voice, Assert.Single(scene.Voices("loop")));
    }

    [Fact]
    public void AnAdPausesTheMusicAndItsEndResumesIt()
    {
        using var scene = new SoundScene();
        scene.host.Step();
        scene.sound.PlayMusic("loop");
        var voice = Assert.Single(scene.Voices("loop"));

        scene.sound.PauseMusic();
        Assert.True(voice.paused);
        scene.sound.UnPauseMusic();
        Assert.False(voice.paused);

        // Asking for the track that already plays leaves it where it is.
        scene.host.RunFor(0.5f);
        scene.sound.PlayMusic("loop");
        Assert.Same(voice, Assert.Single(scene.Voices("loop")));

        scene.sound.StopMusic();
        // Stopping removes the voice from the device, whereas pausing keeps it.
        Assert.Empty(scene.device.voices);
    }

    [Fact]
    public void WithMusicOffNothingStartsAndSwitchingOnResumesOnlyAnExistingPlayer()
    {
        using var scene = new SoundScene();
        scene.settings.ToggleSoundMusic();
        scene.host.Step();

        scene.sound.PlayMusic("loop");
        scene.sound.UnPauseMusic();
        scene.settings.ToggleSoundMusic();
        scene.sound.CheckStartStopMusic();

        // Nothing was ever started, so switching music on had no player to resume; it takes the
        // new PlayMusic call below.
        Assert.Empty(scene.device.commands);
        Assert.Empty(scene.Players("AudioSourceMusics"));

        scene.sound.PlayMusic("loop");
        Assert.False(Assert.Single(scene.Voices("loop")).paused);
    }
}
