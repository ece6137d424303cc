namespace Fendrel.Engine;

/// <summary>A sound held in memory as interleaved 16-bit PCM.</summary>
public sealed class AudioClip
{
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly short[] _data;

    /// <param name="data">Interleaved samples, <paramref name="channels"/> per frame.</param>
    public AudioClip(string name, int channels, int frequency, short[] data)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        _data = data;
    }

    public string name { get; }
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Seconds of sound at normal pitch.</summary>
    public float length => samples / (float)frequency;

    public ReadOnlyMemory<short> data => _data;

    /// <summary>Loads a PCM WAV file (8 or 16 bit, mono or stereo) named after the file; null with a log line when it cannot.</summary>
    public static AudioClip? LoadWav(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        byte[] bytes;
        try
        {
            bytes = UnixFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            Log.Error($"[Audio] {path}: larger than {MaxFileBytes} bytes");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Audio] cannot read {path}: {e.Message}");
            return null;
        }
        return FromWav(name, bytes, path);
    }

    /// <summary>Decodes a PCM WAV image; null with a log line naming <paramref name="source"/> when it is malformed.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes, string? source = null)
    {
        var clip = WavDecoder.Decode(name, bytes, out var problem);
        if (clip is null) Log.Error($"[Audio] {source ?? name} is not a usable WAV file: {problem}");
        return clip;
    }
}
