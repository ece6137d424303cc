using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.Desktop;

/// <summary>A window's place on the screen and its size, in screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Contains(ScreenRect other) =>
        other.X >= X && other.Y >= Y && other.X + other.Width <= X + Width && other.Y + other.Height <= Y + Height;
}

/// <summary>
/// Where the window opens and how large: the size asked on the command line, else the size and place the
/// player left it at (kept in the data folder), else a portrait window at the game's aspect that fits the
/// monitor it opens on.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    // Room for the desktop's own panels and the window's frame.
    private const float MonitorShare = 0.9f;

    /// <summary>The game's own size where the monitor allows it, else the largest that leaves a tenth of the monitor free; centred.</summary>
    public static ScreenRect Fit(ScreenRect monitor)
    {
        float width = WindowRunner.DefaultWidth, height = WindowRunner.DefaultHeight;
        var scale = MathF.Min(1f, MathF.Min(monitor.Width * MonitorShare / width, monitor.Height * MonitorShare / height));
        var w = (int)(width * scale);
        var h = (int)(height * scale);
        return Centred(monitor, w, h);
    }

    /// <param name="asked">The size of --window, if given.</param>
    /// <param name="kept">The placement the last run left, if any.</param>
    /// <param name="monitors">Every monitor; the window opens on <paramref name="current"/>.</param>
    public static ScreenRect Choose((int width, int height)? asked, ScreenRect? kept, IReadOnlyList<ScreenRect> monitors, int current)
    {
        var monitor = monitors[current];
        if (asked is var (width, height)) return Centred(monitor, width, height);
        if (kept is { } k && k.Width >= MinWidth && k.Height >= MinHeight)
            foreach (var m in monitors)
                if (m.Contains(k)) return k;
        return Fit(monitor);
    }

    private static ScreenRect Centred(ScreenRect monitor, int width, int height) =>
        new(monitor.X + Math.Max(0, (monitor.Width - width) / 2), monitor.Y + Math.Max(0, (monitor.Height - height) / 2), width, height);

    /// <summary>The placement kept in <paramref name="dataDirectory"/>; none when there is none or it cannot be read (one log line).</summary>
    public static ScreenRect? Load(string? dataDirectory, Logger log)
    {
        if (dataDirectory is null) return null;
        var file = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = json.RootElement;
            return new ScreenRect(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException)
        {
            log.Warning($"[Host] {FileName} is not a window placement ({e.GetType().Name}); the window fits the screen instead");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="placement"/> for the next run; a failure costs one log line.</summary>
    public static void Save(string? dataDirectory, ScreenRect placement, Logger log)
    {
        if (dataDirectory is null) return;
        var file = Path.Combine(dataDirectory, FileName);
        try
        {
            var temporary = file + ".tmp";
            using (var stream = File.Create(temporary))
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", placement.X);
                writer.WriteNumber("y", placement.Y);
                writer.WriteNumber("width", placement.Width);
                writer.WriteNumber("height", placement.Height);
                writer.WriteEndObject();
            }
            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Host] the window's size and place could not be kept: {e.Message}");
        }
    }
}
