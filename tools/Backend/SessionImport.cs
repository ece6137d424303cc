using Fendrel.Backend.Storage;

namespace Fendrel.Backend;

/// <summary>
/// Reads a sessions file as the game keeps it when it has no backend address (one session post body per line)
/// and stores each session as if it had been posted now. A session already stored is kept once, so a file can
/// be imported again after it grew; a line that is no session gets one log line and the rest goes on.
/// </summary>
public static class SessionImport
{
    public sealed record Outcome(int stored, int alreadyStored, int refused);

    public static async Task<Outcome> Run(string path, BackendStore store, ILogger log)
    {
        var (stored, already, refused, number) = (0, 0, 0, 0);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError("sessions file {Path} not imported: {Message}", path, e.Message);
            return new(0, 0, 0);
        }
        using (var input = new BufferedStream(file, 64 * 1024))
        {
            var line = new MemoryStream();
            var tooLong = false;
            while (true)
            {
                var next = input.ReadByte();
                if (next != -1 && next != '\n')
                {
                    if (line.Length <= BackendApp.MaxBodyBytes) line.WriteByte((byte)next);
                    else tooLong = true;
                    continue;
                }
                if (next == -1 && line.Length == 0) break;
                number++;
                var outcome = await Store(line, tooLong, store);
                if (outcome is null) stored++;
                else if (outcome.Length == 0) already++;
                else if (outcome != Blank)
                {
                    refused++;
                    log.LogWarning("{Path} line {Line} not imported: {Problem}", path, number, outcome);
                }
                line.SetLength(0);
                tooLong = false;
                if (next == -1) break;
            }
        }
        log.LogInformation("imported {Stored} sessions from {Path} ({Already} already stored, {Refused} lines refused)", stored, path, already, refused);
        return new(stored, already, refused);
    }

    private const string Blank = "blank";

    /// <summary>Null when stored, "" when already stored, <see cref="Blank"/> for an empty line, else what is wrong.</summary>
    private static async Task<string?> Store(MemoryStream line, bool tooLong, BackendStore store)
    {
        if (tooLong || line.Length > BackendApp.MaxBodyBytes) return "the line is longer than a session post may be";
        var bytes = line.GetBuffer().AsSpan(0, (int)line.Length).TrimEnd((byte)'\r');
        if (bytes.IsEmpty) return Blank;
        var body = SessionValidator.Decode(bytes);
        if (body is null) return "the line is not UTF-8";
        var problem = SessionValidator.Check(body, out var facts);
        if (problem is not null) return problem;
        var (_, duplicate) = await store.AddSession(facts!, body, DateTimeOffset.UtcNow);
        return duplicate ? "" : null;
    }
}
