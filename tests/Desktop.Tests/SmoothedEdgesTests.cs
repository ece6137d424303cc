namespace Fendrel.Desktop.Tests;

/// <summary>
/// The world's edges are smoothed: drawn straight, an edge between two flat colours jumps from one to the other
/// between neighbouring pixels (stair steps along every slanted edge); smoothed, the pixel on the edge takes a
/// colour between the two on either side of it.
/// </summary>
public sealed class SmoothedEdgesTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("fendrel-edges-").FullName;

    public SmoothedEdgesTests() => AnsweredConsent.WritePrefs(_dataDir);

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [VirtualScreenFact]
    public void MostStrongEdgesOfTheFieldInPlayAreGradedOverTheirMiddlePixel()
    {
        var file = Path.Combine(_dataDir, "play.png");
        var result = HostProcess.Run(
            ["--window", "578x1244", "--play", "--frames", "90", "--ads=none", "--screenshot", file, "--data-dir", _dataDir],
            underVirtualScreen: true, screenSize: "1400x1400");
        Assert.True(result.ExitCode == 0, result.Stderr);
        var image = PngImage.Read(file);

        // The middle half of the window, between the top bar and the shop, is mostly field, road and castles.
        var (strong, graded) = (0, 0);
        for (var y = image.Height / 4; y < image.Height * 3 / 4; y++)
        {
            for (var x = 1; x < image.Width - 1; x++)
            {
                var (before, middle, after) = (Luma(image.At(x - 1, y)), Luma(image.At(x, y)), Luma(image.At(x + 1, y)));
                if (MathF.Abs(after - before) <= 0.25f) continue;
                strong++;
                if (middle > MathF.Min(before, after) + 0.06f && middle < MathF.Max(before, after) - 0.06f) graded++;
            }
        }
        Assert.True(strong >= 200, $"only {strong} strong edges in the field; the frame shows too little to judge");
        // Drawn straight, about 7 % are graded (where shading happens to fall between); smoothed, about 40 %.
        Assert.True(graded >= strong / 4, $"{graded} of {strong} strong edges are graded over their middle pixel");
    }

    private static float Luma((byte r, byte g, byte b) c) => (0.299f * c.r + 0.587f * c.g + 0.114f * c.b) / 255f;
}
