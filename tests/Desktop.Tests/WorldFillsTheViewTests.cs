using System.Globalization;
using System.Text.Json;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// The play camera must never see past the edge of the world: wherever the ground and its scenery stop, the
/// frame would show the bare clear colour. The frame is cleared to the camera's background colour, so any
/// pixel of exactly that colour is a hole in the world.
/// </summary>
public sealed class WorldFillsTheViewTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("fendrel-world-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [VirtualScreenFact]
    public void NoClearColourShowsAtHomeOrInPlayInTallPortraitPhoneOrLandscapeWindows()
    {
        var clear = CameraBackground();
        var holes = new List<string>();
        string[] sizes = ["578x1244", "390x844", "1280x720"];
        foreach (var (size, play) in sizes.SelectMany(static s => new[] { (s, false), (s, true) }))
        {
            var file = Path.Combine(_dataDir, $"{(play ? "play" : "home")}-{size}.png");
            string[] screen = play ? ["--play"] : [];
            var result = HostProcess.Run(
                ["--window", size, .. screen, "--frames", "90", "--ads=none", "--screenshot", file, "--data-dir", Path.Combine(_dataDir, size)],
                underVirtualScreen: true, screenSize: "1400x1400");
            Assert.True(result.ExitCode == 0, result.Stderr);
            var image = PngImage.Read(file);
            Assert.Equal(size, $"{image.Width}x{image.Height}");
            var count = 0;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    if (image.At(x, y) == clear) count++;
            if (count > 0) holes.Add($"{size} {(play ? "in play" : "at home")}: {count} pixels");
        }
        Assert.True(holes.Count == 0, "the clear colour shows at " + string.Join(", ", holes));
    }

    /// <summary>The main camera's background colour as the game scene gives it.</summary>
    private static (byte, byte, byte) CameraBackground()
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(ScreenLayout.ContentDirectory, "Scenes", "Game.json")));
        var hex = Find(scene.RootElement) ?? throw new InvalidOperationException("the game scene's camera has no background colour");
        byte Part(int at) => byte.Parse(hex.AsSpan(1 + at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return (Part(0), Part(2), Part(4));
    }

    private static string? Find(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("type", out var type) && type.GetString() == "Camera" && e.TryGetProperty("backgroundColor", out var colour))
                    return colour.GetString();
                foreach (var p in e.EnumerateObject())
                    if (Find(p.Value) is { } found) return found;
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (Find(item) is { } found) return found;
                return null;
            default:
                return null;
        }
    }
}
