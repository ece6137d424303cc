namespace Fendrel.SoundSynth;

/// <summary>The game's sound effects and music loop, each made from a short recipe of tones and noise.</summary>
public static class SoundBank
{
    public const string EffectsFolder = "Sounds/Effects";
    public const string MusicsFolder = "Sounds/Musics";

    // Effects peak a little below full scale; the music sits well under them.
    private const double EffectPeak = 0.7;
    private const double MusicPeak = 0.45;

    private static readonly (string name, Func<Track> recipe)[] Effects =
    [
        ("hit", Hit), ("slash", Slash), ("arrow", Arrow), ("fireball", Fireball), ("iceball", Iceball),
        ("explosion", Explosion), ("coin", Coin), ("purchase", Purchase), ("merge", Merge), ("boss", Boss),
        ("chest", Chest), ("button", ButtonClick),
    ];

    /// <summary>Every file of the bank: its path under the content folder and its WAV bytes.</summary>
    public static IReadOnlyList<(string path, byte[] wav)> Render()
    {
        var files = new List<(string, byte[])>();
        foreach (var (name, recipe) in Effects)
            files.Add(($"{EffectsFolder}/{name}.wav", WavFile.Encode(recipe().ToPcm(EffectPeak), Track.Rate)));
        files.Add(($"{MusicsFolder}/meadow.wav", WavFile.Encode(Meadow().ToPcm(MusicPeak), Track.Rate)));
        return files;
    }

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    private static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // A padded thump: a falling low tone under a puff of dull noise.
    private static Track Hit()
    {
        var t = new Track(0.18);
        t.Tone(0, 0.18, 170, 70, 1, Timbre.Warm, attack: 0.003, decay: 0.05, release: 0.03);
        t.Noise(0, 0.08, 0.5, 1800, 500, seed: 11, attack: 0.002, decay: 0.02, release: 0.02);
        return t;
    }

    // A quick swish: band-limited noise whose brightness rises then falls.
    private static Track Slash()
    {
        var t = new Track(0.22);
        t.Noise(0, 0.11, 1, 1200, 4200, seed: 23, highPass: 600, attack: 0.05, release: 0.05);
        t.Noise(0.09, 0.13, 0.8, 4200, 1500, seed: 29, highPass: 600, attack: 0.02, decay: 0.05, release: 0.06);
        return t;
    }

    // A light whistle dropping in pitch, with a breath of air.
    private static Track Arrow()
    {
        var t = new Track(0.2);
        t.Tone(0, 0.2, 1100, 700, 0.5, Timbre.Sine, attack: 0.01, decay: 0.08, release: 0.05);
        t.Noise(0, 0.18, 0.6, 3000, 1800, seed: 31, highPass: 900, attack: 0.02, decay: 0.07, release: 0.05);
        return t;
    }

    // A warm whoosh: rumbling noise opening up over a low rising tone.
    private static Track Fireball()
    {
        var t = new Track(0.42);
        t.Noise(0, 0.42, 1, 400, 2200, seed: 41, attack: 0.08, decay: 0.3, release: 0.15);
        t.Tone(0, 0.42, 110, 180, 0.5, Timbre.Warm, attack: 0.06, decay: 0.25, release: 0.15);
        return t;
    }

    // Glassy bells, a small cluster high up, with a cold shimmer.
    private static Track Iceball()
    {
        var t = new Track(0.45);
        t.Tone(0, 0.45, Note(88), Note(88), 0.45, Timbre.Bell, attack: 0.003, decay: 0.12, release: 0.1);
        t.Tone(0.04, 0.41, Note(93), Note(93), 0.35, Timbre.Bell, attack: 0.003, decay: 0.1, release: 0.1);
        t.Tone(0.08, 0.37, Note(100), Note(100), 0.25, Timbre.Bell, attack: 0.003, decay: 0.08, release: 0.1);
        t.Noise(0, 0.3, 0.15, 6000, 8000, seed: 53, highPass: 4000, attack: 0.01, decay: 0.08, release: 0.1);
        return t;
    }

    // A soft boom: deep falling tone and dark noise dying away.
    private static Track Explosion()
    {
        var t = new Track(0.7);
        t.Tone(0, 0.7, 90, 38, 0.8, Timbre.Warm, attack: 0.005, decay: 0.18, release: 0.2);
        t.Noise(0, 0.7, 1, 1600, 250, seed: 61, attack: 0.004, decay: 0.16, release: 0.25);
        return t;
    }

    // Two bright bell notes, the second a fourth up.
    private static Track Coin()
    {
        var t = new Track(0.32);
        t.Tone(0, 0.09, Note(83), Note(83), 0.6, Timbre.Bell, attack: 0.002, decay: 0.05, release: 0.02);
        t.Tone(0.07, 0.25, Note(88), Note(88), 0.7, Timbre.Bell, attack: 0.002, decay: 0.08, release: 0.08);
        return t;
    }

    // A rising major arpeggio ending on a held octave.
    private static Track Purchase()
    {
        var t = new Track(0.55);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.07;
            var last = i == notes.Length - 1;
            t.Tone(at, 0.55 - at, Note(notes[i]), Note(notes[i]), last ? 0.6 : 0.45, Timbre.Soft,
                attack: 0.004, decay: last ? 0.18 : 0.07, release: 0.06);
        }
        return t;
    }

    // A tone sweeping up into a sparkling fifth.
    private static Track Merge()
    {
        var t = new Track(0.6);
        t.Tone(0, 0.25, Note(60), Note(72), 0.5, Timbre.Soft, attack: 0.03, release: 0.05);
        t.Tone(0.22, 0.38, Note(84), Note(84), 0.45, Timbre.Bell, attack: 0.004, decay: 0.15, release: 0.1);
        t.Tone(0.26, 0.34, Note(91), Note(91), 0.3, Timbre.Bell, attack: 0.004, decay: 0.12, release: 0.1);
        t.Noise(0.2, 0.3, 0.08, 7000, 9000, seed: 71, highPass: 5000, attack: 0.01, decay: 0.08, release: 0.1);
        return t;
    }

    // A low horn call, fifth down to the root, with a drum under it: something big has come.
    private static Track Boss()
    {
        var t = new Track(1.0);
        t.Tone(0, 0.4, Note(45), Note(45), 0.5, Timbre.Warm, attack: 0.04, release: 0.08);
        t.Tone(0.35, 0.65, Note(38), Note(38), 0.6, Timbre.Warm, attack: 0.05, decay: 0.5, release: 0.25);
        t.Tone(0.35, 0.65, Note(50), Note(50), 0.2, Timbre.Soft, attack: 0.05, decay: 0.45, release: 0.25);
        t.Tone(0.35, 0.35, 80, 40, 0.6, Timbre.Sine, attack: 0.003, decay: 0.1, release: 0.1);
        t.Noise(0.35, 0.3, 0.3, 900, 200, seed: 83, attack: 0.003, decay: 0.08, release: 0.1);
        return t;
    }

    // A lid creak of soft noise, then a glittering run down and up.
    private static Track Chest()
    {
        var t = new Track(0.8);
        t.Noise(0, 0.12, 0.3, 900, 600, seed: 97, highPass: 200, attack: 0.03, release: 0.04);
        int[] notes = [79, 83, 86, 91, 95];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = 0.1 + i * 0.06;
            t.Tone(at, 0.8 - at, Note(notes[i]), Note(notes[i]), 0.4, Timbre.Bell, attack: 0.002, decay: 0.12, release: 0.1);
        }
        return t;
    }

    // A short, rounded pop.
    private static Track ButtonClick()
    {
        var t = new Track(0.07);
        t.Tone(0, 0.07, 900, 600, 1, Timbre.Sine, attack: 0.002, decay: 0.015, release: 0.02);
        return t;
    }

    /// <summary>
    /// Four bars at 100 beats a minute over C, A minor, F and G: a soft pad, a plucked bass on the strong
    /// beats, a bell arpeggio in eighths and a light shaker on the off-beats. Tails fold back to the start.
    /// </summary>
    private static Track Meadow()
    {
        const double beat = 0.6;
        const double bar = 4 * beat;
        const int bars = 4;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [48, 45, 41, 43];
        int[][] arpeggios = [[0, 1, 2, 3, 2, 1, 0, 1], [0, 2, 1, 3, 1, 2, 0, 2]];
        var t = new Track(bars * bar + 1.5);
        for (var b = 0; b < bars; b++)
        {
            var start = b * bar;
            foreach (var note in chords[b])
                t.Tone(start, bar + 0.6, Note(note), Note(note), 0.09, Timbre.Soft, attack: 0.35, release: 0.7);
            for (var beatIndex = 0; beatIndex < 4; beatIndex += 2)
                t.Tone(start + beatIndex * beat, 1.0, Note(roots[b]), Note(roots[b]), 0.35, Timbre.Warm,
                    attack: 0.01, decay: 0.3, release: 0.2);
            var pattern = arpeggios[b % 2];
            for (var step = 0; step < 8; step++)
            {
                var index = pattern[step];
                var note = index < 3 ? chords[b][index] + 12 : chords[b][0] + 24;
                t.Tone(start + step * beat / 2, 0.9, Note(note), Note(note), 0.12, Timbre.Bell,
                    attack: 0.004, decay: 0.2, release: 0.2);
            }
            for (var off = 0; off < 4; off++)
                t.Noise(start + off * beat + beat / 2, 0.08, 0.05, 9000, 9000, seed: (uint)(101 + b * 4 + off), highPass: 5000,
                    attack: 0.005, decay: 0.02, release: 0.03);
        }
        t.FoldInto(bars * bar);
        return t;
    }
}
