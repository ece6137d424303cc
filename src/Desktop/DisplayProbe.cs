using System.Net.Sockets;

namespace Fendrel.Desktop;

/// <summary>
/// Tells, before the window library is started, whether there is a display to open a window on: without one
/// that library cannot recover, so the host says why and stops instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can open, or null when a display answers (or this system needs none named).</summary>
    public static string? MissingDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open the window on (DISPLAY is not set)";
        return LocalServerAnswers(display) ? null : $"no display answers at DISPLAY={display}";
    }

    // A local display ":N" or ":N.S" is the X server's socket; a display on another host is taken on trust.
    private static bool LocalServerAnswers(string display)
    {
        if (!display.StartsWith(':')) return true;
        var number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return true;
        // The server's socket file is enough, and costs the start next to nothing; only without one is the
        // abstract socket of the same name tried.
        var path = "/tmp/.X11-unix/X" + number;
        return File.Exists(path) || TryConnect(new UnixDomainSocketEndPoint("\0" + path));
    }

    private static bool TryConnect(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
