using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The executable running in a window on a <see cref="VirtualDisplay"/>, handled as a person would: it is
/// found by its title, clicked at window coordinates with xdotool and looked at through screen dumps.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(10);

    private readonly VirtualDisplay _display;
    private readonly Process _game;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;
    private readonly System.Text.StringBuilder _stderrSoFar = new();
    private string? _window;
    private (int x, int y) _origin;

    private GameWindow(VirtualDisplay display, Process game)
    {
        _display = display;
        _game = game;
        _stdout = game.StandardOutput.ReadToEndAsync();
        _stderr = ReadLinesAsync(game.StandardError);
    }

    // Keeps what the game has written to stderr so far readable while it runs.
    private async Task<string> ReadLinesAsync(StreamReader stderr)
    {
        while (await stderr.ReadLineAsync() is { } line)
            lock (_stderrSoFar) _stderrSoFar.AppendLine(line);
        lock (_stderrSoFar) return _stderrSoFar.ToString();
    }

    /// <summary>Waits until the game's log (its stderr) holds <paramref name="text"/>; false when it ends or the time is up first.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string log;
            lock (_stderrSoFar) log = _stderrSoFar.ToString();
            if (log.Contains(text, StringComparison.Ordinal)) return true;
            if (_game.HasExited) return false;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <param name="args">The command line; without a --window of its own the window opens at the game's own size.</param>
    /// <param name="asAPlayerWould">Opens the window without choosing its size, as a player starting the game does.</param>
    public static GameWindow Start(VirtualDisplay display, IEnumerable<string> args, bool asAPlayerWould = false)
    {
        var start = new ProcessStartInfo(HostProcess.Executable, asAPlayerWould ? args : HostProcess.AtGameSize(args))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return new GameWindow(display, Process.Start(start) ?? throw new InvalidOperationException($"cannot start {HostProcess.Executable}"));
    }

    /// <summary>The window's size as the screen shows it.</summary>
    public (int width, int height) Size { get; private set; }

    /// <summary>Waits until the game's window is mapped and notes where it sits on the screen.</summary>
    public void WaitForWindow(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (_game.HasExited) throw new InvalidOperationException($"the game ended before its window showed: {StreamText.Of(_stderr)}");
            var found = Tool("xdotool", ["search", "--onlyvisible", "--name", "^" + GameSession.ProductName + "$"], allowFailure: true);
            var id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (id is not null)
            {
                _window = id;
                var geometry = Tool("xdotool", ["getwindowgeometry", "--shell", id])
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(static l => l.Split('='))
                    .ToDictionary(static p => p[0], static p => int.Parse(p[1], CultureInfo.InvariantCulture));
                _origin = (geometry["X"], geometry["Y"]);
                Size = (geometry["WIDTH"], geometry["HEIGHT"]);
                return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {GameSession.ProductName} showed within {timeout.TotalSeconds} s");
    }

    /// <summary>A press and release of the left button at a point of the window, held long enough for a frame to see it.</summary>
    public void Click(Vector2 point)
    {
        var x = ((int)point.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)point.Y).ToString(CultureInfo.InvariantCulture);
        Tool("xdotool", ["mousemove", "--window", Window, x, y, "mousedown", "1", "sleep", "0.12", "mouseup", "1"]);
    }

    /// <summary>Resizes and moves the window as a player dragging its frame would.</summary>
    public void PlaceAt(int x, int y, int width, int height)
    {
        Tool("xdotool", ["windowsize", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture)]);
        Tool("xdotool", ["windowmove", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>Where the window sits on the screen now, and its size.</summary>
    public (int x, int y, int width, int height) Geometry()
    {
        var geometry = Tool("xdotool", ["getwindowgeometry", "--shell", Window])
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(static l => l.Split('='))
            .ToDictionary(static p => p[0], static p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
    }

    /// <summary>What the window shows now, dumped from the screen and cut to the window.</summary>
    public XwdImage Capture(out byte[] dump)
    {
        dump = ToolBytes("xwd", ["-root", "-silent", "-display", _display.Name]);
        return XwdImage.Read(dump).Crop(_origin.x, _origin.y, Size.width, Size.height);
    }

    /// <summary>Captures until <paramref name="shows"/> holds; the last capture either way, and whether it held.</summary>
    public bool WaitUntil(Func<IPicture, bool> shows, TimeSpan timeout, out XwdImage picture, out byte[] dump)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            picture = Capture(out dump);
            if (shows(picture)) return true;
            if (clock.Elapsed >= timeout || _game.HasExited) return false;
            Thread.Sleep(150);
        }
    }

    public bool HasExited => _game.HasExited;

    /// <summary>Waits for the game to end by itself (its --seconds or --frames), or asks it to end; what it printed.</summary>
    public HostProcess.Result Finish(TimeSpan wait)
    {
        if (!_game.WaitForExit(wait)) Signals.Terminate(_game, TimeSpan.FromSeconds(10));
        _game.WaitForExit();
        return new HostProcess.Result(_game.ExitCode, StreamText.Of(_stdout), StreamText.Of(_stderr));
    }

    public void Dispose()
    {
        Signals.Terminate(_game, TimeSpan.FromSeconds(5));
        _game.Dispose();
    }

    private string Window => _window ?? throw new InvalidOperationException("the window has not been found yet");

    private string Tool(string program, string[] args, bool allowFailure = false) =>
        System.Text.Encoding.UTF8.GetString(ToolBytes(program, args, allowFailure));

    private byte[] ToolBytes(string program, string[] args, bool allowFailure = false)
    {
        var start = new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = _display.Name;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {program}");
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ToolTimeout))
        {
            process.Kill();
            throw new TimeoutException($"{program} did not finish in {ToolTimeout.TotalSeconds} s");
        }
        if (!copy.Wait(ToolTimeout)) throw new TimeoutException($"{program} kept its output open past {ToolTimeout.TotalSeconds} s");
        if (process.ExitCode != 0 && !allowFailure) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {StreamText.Of(errors)}");
        return output.ToArray();
    }
}
