/*
 * Feeds WAV images built by WavFile.Pcm to AudioClip, mostly through a file in a temporary folder.
 * Good files must give the right format, length and samples; bad or missing ones must give null
 * and an error in the host's log that names the path, not an exception. Each test starts a
 * headless host before loading, as the log is read from it.
 */
namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class AudioClipTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string _dir => _folder.Path;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The length is frames divided by frequency, whatever the channel count: 66150 / 44100 = 1.5
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 8, 4000, 0.5f)]
    [InlineData(2, 22050, 16, 11025, 0.5f)]
    [InlineData(1, 44100, 16, 66150, 1.5f)]
    public void AWavFileLoadsWithItsLengthAndSamples(int channels, int frequency, int bits, int frames, float seconds)
    {
        using var host = new HeadlessHost();
        var bytes = WavFile.Pcm(channels, frequency, bits, frames);
        var path = Path.Combine(_dir, "Coin.wav");
        File.WriteAllBytes(path, bytes);

        var clip = AudioClip.LoadWav(path);

        Assert.NotNull(clip);
        Assert.Equal("Coin", clip.name);
        Assert.Equal((channels, frequency, frames), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(seconds, clip.length, 4);
        // Byte 2 of the data holds 14: unsigned 8-bit around the middle, or the low half of a little-endian 16-bit sample.
        short expected = bits == 8 ? (short)((14 - 128) << 8) : (short)(14 | 21 << 8);
        // An 8-bit sample is one byte, so byte 2 is sample 2, giving (14 - 128) * 256 = -29184. A
        // 16-bit sample 1 covers bytes 2 and 3, giving 14 + 21 * 256 = 5390; in the stereo row
        // that is the second channel of the first frame.
        Assert.Equal(expected, clip.data.Span[bits == 8 ? 2 : 1]);
    }

    /// <summary>
    /// Each row breaks one thing. The cut at 12 bytes leaves only the RIFF header, the cut at 30
    /// leaves 10 of the format chunk's 16 bytes, and a block size of 2 contradicts stereo 16-bit,
    /// which needs 4.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFiles => new()
    {
        { "text", "this is not a sound"u8.ToArray() },
        { "empty", [] },
        { "header only", WavFile.Pcm(1, 8000, 16, 100)[..12] },
        { "no data chunk", WavFile.Pcm(1, 8000, 16, 100, withData: false) },
        { "24-bit", WavFile.Pcm(1, 8000, 24, 100) },
        { "three channels", WavFile.Pcm(3, 8000, 16, 100) },
        { "float samples", WavFile.Pcm(1, 8000, 16, 100, formatTag: 3) },
        { "wrong block size", WavFile.Pcm(2, 8000, 16, 100, blockAlign: 2) },
        { "no samples", WavFile.Pcm(1, 8000, 16, 0) },
        { "format chunk cut short", WavFile.Pcm(1, 8000, 16, 100)[..30] },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void AMalformedWavGivesNoClipAndALogLine(string label, byte[] bytes)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(_dir, "Broken.wav");
        File.WriteAllBytes(path, bytes);

        var clip = AudioClip.LoadWav(path);

        Assert.True(clip is null, $"{label} was accepted");
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains(path));
    }

    [Fact]
    public void AMissingFileGivesNoClipAndALogLine()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(_dir, "Missing.wav");

        Assert.Null(AudioClip.LoadWav(path));
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.Contains(path));
    }

    [Fact]
    public void AnUnfinishedDataSizeFromAStreamingWriterKeepsTheSamplesThatAreThere()
    {
        using var host = new HeadlessHost();
        var bytes = WavFile.Pcm(1, 8000, 16, 800);
        // Bytes 40 to 43 hold the data chunk's size, after 12 bytes of RIFF header, 24 of format
        // chunk and the 4 letters of "data". All ones claims far more than the 1600 bytes present.
        Array.Fill<byte>(bytes, 0xFF, 40, 4);

        var clip = AudioClip.FromWav("Stream", bytes);

        Assert.Equal(800, clip!.samples);
    }
}
