using System.Globalization;
using System.Reflection;

namespace Fendrel.Engine;

/// <summary>
/// The values an authored number may take for the game to work with it. Content that gives one outside is
/// read at the nearest bound, with a warning naming the file and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ValueRangeAttribute(double least, double most = double.MaxValue) : Attribute
{
    public double Least { get; } = least;
    public double Most { get; } = most;

    /// <summary>
    /// <paramref name="value"/> (an int, float or double) held within the range; <paramref name="problem"/> says
    /// what was wrong with it, or is none.
    /// </summary>
    internal object Bound(object value, out string? problem)
    {
        problem = null;
        double given = value switch
        {
            int i => i,
            float f => f,
            double d => d,
            _ => double.NaN,
        };
        if (double.IsNaN(given) && value is not (float or double)) return value;
        var bounded = double.IsNaN(given) ? Least : Math.Clamp(given, Least, Most);
        if (bounded == given) return value;
        var result = value switch
        {
            int => (object)(int)Math.Clamp(bounded, int.MinValue, int.MaxValue),
            float => (float)bounded,
            _ => bounded,
        };
        problem = $"{Convert.ToString(value, CultureInfo.InvariantCulture)} is outside {Describe()}; read as {Convert.ToString(result, CultureInfo.InvariantCulture)}";
        return result;
    }

    private string Describe() => Most == double.MaxValue
        ? $"the values from {Least.ToString(CultureInfo.InvariantCulture)} up that the game can use"
        : $"{Least.ToString(CultureInfo.InvariantCulture)} to {Most.ToString(CultureInfo.InvariantCulture)}, the values the game can use";

    /// <summary>Holds every marked field of a record read from a JSON file within its range; one problem per field set back.</summary>
    internal static void BoundFields(object record, Action<string, string> problem)
    {
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.GetCustomAttribute<ValueRangeAttribute>() is not { } range || field.GetValue(record) is not { } value) continue;
            var bounded = range.Bound(value, out var why);
            if (why is null) continue;
            field.SetValue(record, bounded);
            problem(field.Name, why);
        }
    }
}
