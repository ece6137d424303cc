using System.Globalization;
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>General helpers: numbers, vectors, word similarity, shuffles and enumeration draws.</summary>
public static class ExtensionMethods
{
    private static readonly string[] Suffixes = BuildSuffixes();

    /// <summary>
    /// Clamps <paramref name="value"/> to the range from <paramref name="from1"/> to <paramref name="to1"/> and maps it
    /// linearly onto <paramref name="from2"/>..<paramref name="to2"/>. A reversed source range works the same way;
    /// an empty one (from1 = to1) maps to <paramref name="from2"/>.
    /// </summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2)
    {
        if (from1 == to1) return from2;
        var clamped = Math.Clamp(value, MathF.Min(from1, to1), MathF.Max(from1, to1));
        return from2 + (clamped - from1) / (to1 - from1) * (to2 - from2);
    }

    public static Vector3 SetX(this Vector3 vector, float value) => vector with { X = value };
    public static Vector3 SetY(this Vector3 vector, float value) => vector with { Y = value };
    public static Vector3 SetZ(this Vector3 vector, float value) => vector with { Z = value };

    /// <summary>Each component rounded to <paramref name="decimalPlaces"/> decimals, ties to even.</summary>
    public static Vector3 Round(this Vector3 vector, int decimalPlaces)
    {
        var factor = 1f;
        for (var i = 0; i < decimalPlaces; i++) factor *= 10f;
        return new Vector3(RoundScaled(vector.X, factor), RoundScaled(vector.Y, factor), RoundScaled(vector.Z, factor));
    }

    /// <summary>A vector of three independent uniform values in [0, 1]; the argument only selects the type.</summary>
    public static Vector3 Random(this Vector3 _) =>
        new(global::Fendrel.Engine.Random.value, global::Fendrel.Engine.Random.value, global::Fendrel.Engine.Random.value);

    /// <summary>
    /// Short display of large numbers: 899, 0.9k, 1k, 12.3k, 0.9M, 1M ... Each step divides by 1000 and keeps one
    /// truncated decimal while the value is at least 900. An infinite or undefined value, which no division brings
    /// down, is written as it is.
    /// </summary>
    public static string ConvertFloat(this float score)
    {
        if (!float.IsFinite(score))
        {
            Log.Warning($"ConvertFloat : {score.ToString(CultureInfo.InvariantCulture)} is not a finite number");
            return score.ToString(CultureInfo.CurrentCulture);
        }
        Span<char> written = stackalloc char[64];
        return new string(written[..score.WriteConvertFloat(written)]);
    }

    /// <summary>
    /// Writes what <see cref="ConvertFloat"/> gives for a finite <paramref name="score"/> into
    /// <paramref name="destination"/> (64 characters always hold it) and returns its length; nothing is allocated.
    /// </summary>
    public static int WriteConvertFloat(this float score, Span<char> destination)
    {
        var i = 0;
        while (i < Suffixes.Length - 1 && score >= 900)
        {
            i++;
            score = MathF.Floor(score / 100) / 10;
        }
        score.TryFormat(destination, out var length, score == MathF.Floor(score) ? "F0" : "F1", CultureInfo.CurrentCulture);
        Suffixes[i].AsSpan().CopyTo(destination[length..]);
        return length + Suffixes[i].Length;
    }

    /// <summary>
    /// Similarity of two texts in percent, 100 − edit distance × 100 / length of the second, after dropping case,
    /// "the", "-", "&amp;", quotes and spaces. 0 when either text is empty after that; negative when the first is much longer.
    /// </summary>
    public static float PourcentageWordSame(this string txt1, string txt2)
    {
        var a = Normalise(txt1);
        var b = Normalise(txt2);
        Log.Error("text 1 : " + a + " // text 2 : " + b);
        if (a.Length == 0 || b.Length == 0) return 0;
        return 100 - EditDistance(a, b) * 100 / b.Length;
    }

    /// <summary>
    /// The similarity of <paramref name="txt2"/> to <paramref name="wordToCut"/>; when that is below
    /// <paramref name="pourcentAccepted"/>, the first similarity to one of its pieces (cut at spaces and commas)
    /// that reaches it, else the last one computed.
    /// </summary>
    public static float CheckWordPerWords(this string txt2, string wordToCut, float pourcentAccepted)
    {
        var s = PourcentageWordSame(txt2, wordToCut);
        Log.Error("Same : " + s.ToString(CultureInfo.CurrentCulture));
        if (s >= pourcentAccepted) return s;
        foreach (var piece in wordToCut.Split(' ', ','))
        {
            s = PourcentageWordSame(txt2, piece);
            if (s >= pourcentAccepted) return s;
        }
        return s;
    }

    /// <summary>In-place Fisher–Yates shuffle drawn from the engine's generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = global::Fendrel.Engine.Random.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>Calls <paramref name="action"/> on each element in order and returns the sequence.</summary>
    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence) action(item);
        return sequence;
    }

    /// <summary>A uniformly drawn defined value of <typeparamref name="T"/>, from the engine's generator.</summary>
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        if (values.Length == 0)
        {
            Log.Warning($"RandomEnumValue : {typeof(T).Name} has no values");
            return default;
        }
        return values[global::Fendrel.Engine.Random.Range(0, values.Length)];
    }

    public static Transform ResetLocalTransform(Transform transform) => transform.ResetLocalTransform();

    public static Transform ResetWorldTransform(Transform transform) => transform.ResetWorldTransform();

    private static float RoundScaled(float value, float factor) => MathF.Round(value * factor, MidpointRounding.ToEven) / factor;

    private static string Normalise(string text) => text.ToLowerInvariant()
        .Replace("the", "", StringComparison.Ordinal)
        .Replace("-", "", StringComparison.Ordinal)
        .Replace("&", "", StringComparison.Ordinal)
        .Replace('"', ' ')
        .Replace(" ", "", StringComparison.Ordinal);

    // Levenshtein distance, keeping two rows of the classic table.
    private static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    private static string[] BuildSuffixes()
    {
        var suffixes = new List<string> { "", "k", "M", "B", "T" };
        foreach (var first in "ab")
            for (var second = 'a'; second <= 'z'; second++)
                suffixes.Add($"{first}{second}");
        return [.. suffixes];
    }
}
