using System.Diagnostics;

namespace Fendrel.Bench;

/// <summary>
/// Runs one suite in a process of its own, so what an earlier suite leaves behind (its heap, the runtime's
/// profile of the code it ran hot) never colours the next one's figures. The suite's human lines pass through
/// as they come; its JSON lines are kept for the end of the whole run.
/// </summary>
internal static class SuiteProcess
{
    /// <summary>True when the suite ran and every figure it reported is within its budget.</summary>
    public static bool Run(string suite, List<string> jsonLines)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "fendrel-bench"))
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(suite);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"the {suite} suite did not start");
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("{\"name\"", StringComparison.Ordinal)) jsonLines.Add(line);
            else if (!line.StartsWith("== ", StringComparison.Ordinal)) Console.WriteLine(line);
        }
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
