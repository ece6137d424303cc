namespace Fendrel.SoundSynth;

/// <summary>
/// A mono sound being built at 22,050 samples per second: tones and filtered noise are added into it, each
/// shaped by a soft envelope so nothing starts or ends with a click.
/// </summary>
public sealed class Track
{
    public const int Rate = 22_050;

    private double[] _samples;

    public Track(double seconds) => _samples = new double[(int)Math.Round(seconds * Rate)];

    public int length => _samples.Length;

    /// <summary>
    /// Adds a tone at <paramref name="at"/> lasting <paramref name="duration"/>, its pitch gliding
    /// exponentially from <paramref name="from"/> to <paramref name="to"/> Hz. It rises over
    /// <paramref name="attack"/> s, decays with time constant <paramref name="decay"/> s (0 holds) and fades
    /// out over the last <paramref name="release"/> s.
    /// </summary>
    public void Tone(double at, double duration, double from, double to, double amplitude, Timbre timbre,
        double attack = 0.005, double decay = 0, double release = 0.02)
    {
        var start = (int)Math.Round(at * Rate);
        var count = (int)Math.Round(duration * Rate);
        var phase = 0.0;
        for (var i = 0; i < count && start + i < _samples.Length; i++)
        {
            var t = i / (double)Rate;
            var frequency = from * Math.Pow(to / from, t / duration);
            phase += frequency / Rate;
            var value = 0.0;
            foreach (var (multiple, partial) in timbre.partials)
            {
                // Partials above the Nyquist limit would fold back as harsh whistles.
                if (frequency * multiple >= Rate / 2.0) continue;
                value += partial * Math.Sin(2 * Math.PI * multiple * phase);
            }
            _samples[start + i] += amplitude * value * Envelope(t, duration, attack, decay, release);
        }
    }

    /// <summary>
    /// Adds noise at <paramref name="at"/>, low-passed with a cut-off gliding from <paramref name="cutFrom"/>
    /// to <paramref name="cutTo"/> Hz and, when <paramref name="highPass"/> is above zero, with its lows below
    /// that frequency taken out. Same envelope as <see cref="Tone"/>; the seed makes it repeatable.
    /// </summary>
    public void Noise(double at, double duration, double amplitude, double cutFrom, double cutTo, uint seed,
        double highPass = 0, double attack = 0.005, double decay = 0, double release = 0.02)
    {
        var start = (int)Math.Round(at * Rate);
        var count = (int)Math.Round(duration * Rate);
        var random = new NoiseSource(seed);
        double low = 0, lowest = 0;
        var highCoefficient = highPass > 0 ? Coefficient(highPass) : 0;
        for (var i = 0; i < count && start + i < _samples.Length; i++)
        {
            var t = i / (double)Rate;
            var cut = cutFrom * Math.Pow(cutTo / cutFrom, t / duration);
            low += Coefficient(cut) * (random.Next() - low);
            lowest += highCoefficient * (low - lowest);
            var value = highPass > 0 ? low - lowest : low;
            _samples[start + i] += amplitude * value * Envelope(t, duration, attack, decay, release);
        }
    }

    /// <summary>Folds everything past <paramref name="seconds"/> back onto the start, so the sound loops without a seam.</summary>
    public void FoldInto(double seconds)
    {
        var loop = (int)Math.Round(seconds * Rate);
        for (var i = loop; i < _samples.Length; i++) _samples[i % loop] += _samples[i];
        Array.Resize(ref _samples, loop);
    }

    /// <summary>The sound scaled so its loudest sample reaches <paramref name="peak"/> (0..1), as 16-bit samples.</summary>
    public short[] ToPcm(double peak)
    {
        var loudest = 0.0;
        foreach (var s in _samples) loudest = Math.Max(loudest, Math.Abs(s));
        var gain = loudest > 0 ? peak / loudest : 0;
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(_samples[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    private static double Coefficient(double cutoff) => 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff, Rate / 2.0) / Rate);

    // A raised-cosine rise, an optional exponential decay and a raised-cosine fade at the end.
    private static double Envelope(double t, double duration, double attack, double decay, double release)
    {
        var gain = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
        if (decay > 0) gain *= Math.Exp(-t / decay);
        var left = duration - t;
        if (left < release) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * left / release);
        return gain;
    }
}
