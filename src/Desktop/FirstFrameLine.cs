namespace Fendrel.Desktop;

/// <summary>
/// A launcher that times the start (the start-up bench) sets <see cref="Variable"/> to 1 and waits for this line
/// on standard output: it comes once the first frame is on screen.
/// </summary>
internal static class FirstFrameLine
{
    public const string Variable = "FENDREL_FIRST_FRAME_LINE";
    public const string Text = "first frame drawn";

    public static void WriteIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1") return;
        Console.Out.WriteLine(Text);
        Console.Out.Flush();
    }
}
