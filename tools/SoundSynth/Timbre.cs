namespace Fendrel.SoundSynth;

/// <summary>The partials of a tone: multiples of its frequency with their relative amplitudes.</summary>
public sealed class Timbre(params (double multiple, double amplitude)[] partials)
{
    public static readonly Timbre Sine = new((1, 1));

    /// <summary>Odd partials falling fast: a rounded, flute-like tone.</summary>
    public static readonly Timbre Soft = new((1, 1), (3, 0.11), (5, 0.04));

    /// <summary>A warm tone for basses and pads.</summary>
    public static readonly Timbre Warm = new((1, 1), (2, 0.35), (3, 0.12), (4, 0.05));

    /// <summary>Slightly detuned high partials: a bell or glass.</summary>
    public static readonly Timbre Bell = new((1, 1), (2.76, 0.3), (5.4, 0.12));

    public IReadOnlyList<(double multiple, double amplitude)> partials { get; } = partials;
}
