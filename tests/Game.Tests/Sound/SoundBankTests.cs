/*
 * Compares the rendered sound bank with the shipped wav files and checks that its clips suit the
 * game. The bank is rendered once into a static list of paths and bytes that all the tests share.
 * Effects and music are told apart by their folder prefix, decoded with the engine's own wav
 * reader, and measured on their 16-bit samples.
 */
using Fendrel.Engine;
using Fendrel.SoundSynth;

namespace Fendrel.Tests;

public sealed class SoundBankTests
{
    /// <summary>
    /// Written out by hand, so an effect added to or dropped from the bank fails the test until
    /// this list agrees.
    /// </summary>
    private static readonly string[] GameEffects =
        ["hit", "slash", "arrow", "fireball", "iceball", "explosion", "coin", "purchase", "merge", "boss", "chest", "button"];

    private static readonly IReadOnlyList<(string path, byte[] wav)> Bank = SoundBank.Render();

    [Fact]
    public void TheShippedSoundsAreExactlyWhatTheSynthesiserMakes()
    {
        var content = GameRun.ShippedContent();
        foreach (var (path, wav) in Bank)
            Assert.True(File.ReadAllBytes(Path.Combine(content, path)).AsSpan().SequenceEqual(wav), $"{path} is out of date: run the sound synthesiser");
        // The loop above finds missing or stale files; this finds extra ones. Separators are
        // unified and both sides sorted, because directory listings differ by platform.
        var shipped = Directory.GetFiles(Path.Combine(content, "Sounds"), "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/')).Order();
        Assert.Equal(Bank.Select(static f => f.path).Order(), shipped);
    }

    [Fact]
    public void EveryEffectIsAShortSoftMonoClipTheEngineReads()
    {
        var effects = Bank.Where(static f => f.path.StartsWith(SoundBank.EffectsFolder, StringComparison.Ordinal)).ToArray();
        Assert.Equal(GameEffects.Order(), effects.Select(static f => Path.GetFileNameWithoutExtension(f.path)).Order());
        foreach (var (path, wav) in effects)
        {
            var clip = Assert.IsType<AudioClip>(AudioClip.FromWav(Path.GetFileNameWithoutExtension(path), wav, path));
            Assert.Equal((1, 22_050), (clip.channels, clip.frequency));
            Assert.InRange(clip.length, 0.05f, 1.2f);
            var samples = clip.data.Span;
            // No clipping, and silence at both ends so a play never starts or stops with a click.
            Assert.InRange(Peak(samples), 0.5f, 0.8f);
            // The limit is for both ends together: 0.01 of full scale is about 327 sample steps.
            Assert.InRange(MathF.Abs(samples[0] / 32768f) + MathF.Abs(samples[^1] / 32768f), 0f, 0.01f);
        }
    }

    [Fact]
    public void TheMusicIsOneQuietSeamlessLoop()
    {
        var (path, wav) = Assert.Single(Bank, static f => f.path.StartsWith(SoundBank.MusicsFolder, StringComparison.Ordinal));
        var clip = Assert.IsType<AudioClip>(AudioClip.FromWav(Path.GetFileNameWithoutExtension(path), wav, path));
        Assert.Equal((1, 22_050), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, 5f, 30f);
        Assert.InRange(wav.Length, 100_000, 1_500_000);
        var samples = clip.data.Span;
        Assert.InRange(Peak(samples), 0.3f, 0.6f);
        // Going round, the step from the last sample back to the first is no bigger than those of the last tenth
        // of a second: the tails that ring past the end were folded onto the start.
        var largestStep = 0;
        // At 22,050 Hz this covers the last 2,205 samples. The length check above keeps the index
        // i - 1 in range.
        for (var i = samples.Length - clip.frequency / 10; i < samples.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        Assert.InRange(Math.Abs(samples[0] - samples[^1]), 0, largestStep);
    }

    private static float Peak(ReadOnlySpan<short> samples)
    {
        var peak = 0;
        // Widening to int matters: Math.Abs on the short -32768 would throw, while here it gives a
        // peak of exactly 1.
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / 32768f;
    }
}
