namespace Fendrel.Testing;

/// <summary>All a process wrote to one of its streams, read once the stream has closed (for the tests and the bench that run the game).</summary>
internal static class StreamText
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    /// <summary>The text <paramref name="read"/> collected; a stream that a leftover child keeps open is said to be, not waited on.</summary>
    public static string Of(Task<string> read)
    {
        if (!read.Wait(Grace)) return $"(the stream was still open after {Grace.TotalSeconds} s)";
#pragma warning disable RS0030 // waited for above, with a timeout
        return read.Result;
#pragma warning restore RS0030
    }
}
