using System.Globalization;
using System.Text.Json;

namespace Fendrel.Bench;

/// <summary>
/// Collects the figures of a run: a human line when each is reported, then one JSON line per figure
/// {"name","value","unit","floor","ratio","budget","pass"} for tools to read. Lower is better; a figure
/// passes when it is within its budget.
/// </summary>
public static class BenchReport
{
    private sealed record Figure(string name, double value, string unit, double? floor, double? ratio, double budget, bool pass);

    private static readonly List<Figure> Figures = [];

    public static bool AllPass => Figures.TrueForAll(f => f.pass);

    /// <summary>Records a figure; <paramref name="floor"/> is the least the same work could cost, when there is one.</summary>
    public static void Report(string name, double value, string unit, double budget, double? floor = null)
    {
        double? ratio = floor is > 0 ? value / floor.Value : null;
        var figure = new Figure(name, value, unit, floor, ratio, budget, value <= budget);
        Figures.Add(figure);
        var extra = floor is null ? "" : string.Create(CultureInfo.InvariantCulture, $" (floor {floor:0.###} {unit}, x{ratio:0.0})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {value:0.###} {unit}{extra}, budget {budget:0.###} {unit}: {(figure.pass ? "pass" : "FAIL")}"));
    }

    public static void WriteJsonLines(TextWriter output)
    {
        foreach (var f in Figures) output.WriteLine(JsonSerializer.Serialize(f));
    }
}
