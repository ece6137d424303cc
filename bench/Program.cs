using Fendrel.Bench;

// Each suite prints a human line per figure as it goes; the JSON lines of every figure follow at the end.
(string name, Action run)[] suites =
[
    ("engine", EngineBench.Run),
    ("world", WorldBench.Run),
    ("sim", SimBench.Run),
    ("draw", DrawBench.Run),
];

var choice = args.Length == 1 ? args[0] : "";
var chosen = choice == "all" ? suites : Array.FindAll(suites, s => s.name == choice);
if (chosen.Length == 0)
{
    Console.Error.WriteLine($"usage: fendrel-bench <suite>|all   (suites: {string.Join(", ", Array.ConvertAll(suites, s => s.name))})");
    return 2;
}
foreach (var (name, run) in chosen)
{
    Console.WriteLine($"== {name}");
    run();
}
BenchReport.WriteJsonLines(Console.Out);
return BenchReport.AllPass ? 0 : 1;
