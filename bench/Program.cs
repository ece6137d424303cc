using System.Globalization;
using Fendrel.Bench;

// Each suite prints a human line per figure as it goes; the JSON lines of every figure follow at the end.
// "sim" and "gamedraw" take the sizes to run as further arguments (every size of the suite when none are given).
var sizes = args.Length > 1 ? Array.ConvertAll(args[1..], s => int.Parse(s, CultureInfo.InvariantCulture)) : null;
(string name, Action run)[] suites =
[
    ("startup", StartupBench.Run),
    ("engine", EngineBench.Run),
    ("world", WorldBench.Run),
    ("sim", () => SimBench.Run(sizes)),
    ("draw", DrawBench.Run),
    ("gamedraw", () => GameDrawBench.Run(sizes)),
    ("memory", MemoryBench.Run),
];

var choice = args.Length >= 1 ? args[0] : "";
var chosen = Array.FindAll(suites, s => s.name == choice);
if ((chosen.Length == 0 && choice != "all") || (sizes is not null && choice is not ("sim" or "gamedraw")))
{
    Console.Error.WriteLine($"usage: fendrel-bench <suite>|all   (suites: {string.Join(", ", Array.ConvertAll(suites, s => s.name))}); sim [N ...]; gamedraw [units ...]");
    return 2;
}
if (choice == "all")
{
    // Each suite in a fresh process, as a player's game is; the JSON lines of every suite follow at the end.
    var jsonLines = new List<string>();
    var allPass = true;
    foreach (var (name, _) in suites)
    {
        Console.WriteLine($"== {name}");
        allPass &= SuiteProcess.Run(name, jsonLines);
    }
    jsonLines.ForEach(Console.WriteLine);
    return allPass ? 0 : 1;
}
foreach (var (name, run) in chosen)
{
    Console.WriteLine($"== {name}");
    run();
}
BenchReport.WriteJsonLines(Console.Out);
return BenchReport.AllPass ? 0 : 1;
