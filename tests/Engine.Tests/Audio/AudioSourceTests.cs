/*
 * Drives AudioSource on a headless engine whose audio device is a RecordingAudioOutput, then
 * checks what the device was told. The output keeps both the commands sent and the voices now
 * sounding. Host wires the two together and Source puts a source into the scene; tests then
 * advance the engine with RunFor or Step, as ends of clips and changes of volume or pan show up
 * only once it has run.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests;

/// <summary>
/// Classes in one xunit collection do not run side by side, which matters for tests that set static
/// state such as Time.timeScale.
/// </summary>
[Collection("Engine")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// Silent mono at 1000 samples a second, so 0.5 seconds is 500 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 1, 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// The caller owns the host and must dispose it, hence the "using var _ = host" in each test.
    /// </summary>
    private static (HeadlessHost host, RecordingAudioOutput output) Host()
    {
        var output = new RecordingAudioOutput();
        return (new HeadlessHost(new EngineOptions { AudioOutput = output }), output);
    }

    private static AudioSource Source(HeadlessHost host, string name, AudioClip? clip = null, Vector3 position = default)
    {
        var obj = host.Engine.CreateObject(name);
        obj.transform.localPosition = position;
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Leaves out volume, pan and pitch updates, so a test can compare the exact order of play,
    /// pause, resume and stop.
    /// </summary>
    private static IEnumerable<AudioCommandKind> Kinds(RecordingAudioOutput output) =>
        output.commands.Select(c => c.kind).Where(k => k is not (AudioCommandKind.SetVolume or AudioCommandKind.SetPan or AudioCommandKind.SetPitch));

    [Fact]
    public void PlayPauseResumeAndStopDriveTheDeviceAndTimeFollowsRealTime()
    {
        var (host, output) = Host();
        using var _ = host;
        var music = Clip("Theme", 10f);
        var source = Source(host, "Music", music);
        source.loop = true;

        source.Play();
        var voice = Assert.Single(output.voices);
        Assert.Same(music, voice.Value.clip);
        Assert.True(voice.Value.loop);
        Assert.True(source.isPlaying);

        // With game time frozen, the source must still move on by a full second.
        Time.timeScale = 0f;
        host.RunFor(1f);
        Assert.Equal(1f, source.time, 1);

        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(output.voices[voice.Key].paused);
        // This second passes while paused and must not count: time stays at 1 and reaches 1.5 only
        // after the half second that follows UnPause.
        host.RunFor(1f);
        Assert.Equal(1f, source.time, 1);

        source.UnPause();
        host.RunFor(0.5f);
        Assert.True(source.isPlaying);
        Assert.Equal(1.5f, source.time, 1);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(output.voices);
        Assert.Equal([AudioCommandKind.Play, AudioCommandKind.Pause, AudioCommandKind.Resume, AudioCommandKind.Stop], Kinds(output));
    }

    [Fact]
    public void OneShotsOverlapAndEachEndsByItselfWhileALoopGoesOn()
    {
        var (host, output) = Host();
        using var _ = host;
        var source = Source(host, "Effects", Clip("Engine", 0.5f));
        source.loop = true;
        source.volume = 0.8f;
        source.Play();
        // The one-shot's scale multiplies the source's volume, 0.8 * 0.5 = 0.4, while the later
        // one without a scale plays at 0.8.
        source.PlayOneShot(Clip("Coin", 0.3f), 0.5f);
        host.RunFor(0.1f);
        source.PlayOneShot(Clip("Coin", 0.3f));

        Assert.Equal(3, output.voices.Count);
        Assert.Equal([0.8f, 0.4f, 0.8f], output.voices.Values.Select(v => v.volume));

        // Now at 0.35 seconds: the first coin ended at 0.3, and the second, begun at 0.1, lasts
        // until 0.4. The next step, to 0.55, outlives it too.
        host.RunFor(0.25f);
        Assert.Equal(["Engine", "Coin"], output.voices.Values.Select(v => v.clip.name));
        host.RunFor(0.2f);
        Assert.Equal(["Engine"], output.voices.Values.Select(v => v.clip.name));

        host.RunFor(1f);
        Assert.True(source.isPlaying);
        // 1.55 seconds have passed, yet the time stays within the 0.5-second clip because the loop
        // wraps.
        Assert.InRange(source.time, 0f, 0.5f);
    }

    [Fact]
    public void ASourceThatDoesNotLoopEndsAtTheEndOfItsClip()
    {
        var (host, output) = Host();
        using var _ = host;
        var source = Source(host, "Jingle", Clip("Win", 0.5f));

        source.Play();
        // The two steps stop at 0.45 and 0.55 seconds, on either side of the clip's end at 0.5.
        host.RunFor(0.45f);
        Assert.True(source.isPlaying);
        host.RunFor(0.1f);

        Assert.False(source.isPlaying);
        Assert.Empty(output.voices);
        // Reaching the end also sends the device a Stop, though nobody called Stop on the source.
        Assert.Equal([AudioCommandKind.Play, AudioCommandKind.Stop], Kinds(output));
    }

    [Fact]
    public void A3DSourceFadesWithDistanceAndPansTowardItsSide()
    {
        var (host, output) = Host();
        using var _ = host;
        // The listener stays at the origin unturned, so a source's x is its distance and its side.
        host.Engine.CreateObject("Camera").AddComponent<AudioListener>();
        var placed = Source(host, "Placed", Clip("Hum", 5f), new Vector3(0.5f, 0f, 0f));
        placed.spatialBlend = 1f;
        placed.rolloffMode = AudioRolloffMode.Linear;
        placed.minDistance = 1f;
        placed.maxDistance = 11f;
        placed.loop = true;
        var flat = Source(host, "Flat", Clip("Hum", 5f), new Vector3(0.5f, 0f, 0f));
        flat.loop = true;
        placed.Play();
        flat.Play();
        // Relies on placed having been played before flat.
        var (placedVoice, flatVoice) = (output.voices.Keys.First(), output.voices.Keys.Last());

        var volumes = new List<float>();
        foreach (var x in new[] { 0.5f, 3.5f, 6f, 20f })
        {
            placed.transform.localPosition = flat.transform.localPosition = new Vector3(x, 0f, 0f);
            host.Step();
            volumes.Add(output.voices[placedVoice].volume);
            Assert.Equal(1f, output.voices[flatVoice].volume);
            Assert.Equal(0f, output.voices[flatVoice].pan);
        }
        // Linear rolloff is (11 - x) / (11 - 1), held within 0 and 1: 3.5 gives 0.75 and 6 gives
        // 0.5, while 0.5 lies inside the least distance and 20 beyond the greatest.
        Assert.Equal([1f, 0.75f, 0.5f, 0f], volumes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, output.voices[placedVoice].pan, 3);

        placed.rolloffMode = AudioRolloffMode.Logarithmic;
        // Four units straight behind the listener: logarithmic rolloff gives least distance over
        // distance, 1 / 4 = 0.25, and neither side is favoured.
        placed.transform.localPosition = new Vector3(0f, 0f, -4f);
        host.Step();
        Assert.Equal(0.25f, output.voices[placedVoice].volume, 3);
        Assert.Equal(0f, output.voices[placedVoice].pan, 3);
    }

    [Fact]
    public void GoingToTheBackgroundSilencesEveryVoiceUntilTheAppReturns()
    {
        var (host, output) = Host();
        using var _ = host;
        var source = Source(host, "Music", Clip("Theme", 10f));
        source.loop = true;
        source.Play();
        host.RunFor(0.5f);

        host.Engine.SetPaused(true);
        Assert.True(output.voices.Values.Single().paused);
        host.RunFor(1f);
        host.Engine.SetPaused(false);

        Assert.False(output.voices.Values.Single().paused);
        // The second spent in the background is not added to the half second played before it.
        Assert.Equal(0.5f, source.time, 1);
    }

    [Fact]
    public void PlayingWithoutAClipIsLoggedAndPlaysNothing()
    {
        var (host, output) = Host();
        using var _ = host;
        var source = Source(host, "Empty");

        source.Play();
        source.PlayOneShot(null);

        // Looks at the raw commands, not Kinds, so not even a volume update may reach the device.
        // The two calls owe one warning each.
        Assert.Empty(output.commands);
        Assert.Equal(2, host.LogEntries.Count(e => e.level == LogLevel.Warning && e.message.StartsWith("[Audio]")));
    }
}
