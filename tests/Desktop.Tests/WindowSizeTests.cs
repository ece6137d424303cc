/*
 * Runs the real game twice on one virtual display and with one data directory, to show that a
 * window's geometry outlives the process. The first run checks the opening size, moves the window
 * and exits; the second must open at the moved place. Both read the geometry through
 * WaitForSettled.
 */
namespace Fendrel.Desktop.Tests;

/// <summary>The window on a 1280 x 1024 screen, smaller than the game's own height.</summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("fendrel-window-size-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowFact]
    public void TheFirstWindowFitsTheScreenAndTheNextRunOpensItWhereThePlayerLeftIt()
    {
        using var display = VirtualDisplay.Start(1280, 1024);
        (int x, int y, int width, int height) first;
        // The block ends the first game before the second starts on the same data directory.
        using (var game = GameWindow.Start(display, ["--data-dir", _data], asAPlayerWould: true))
        {
            game.WaitForWindow(TimeSpan.FromSeconds(60));
            Assert.True(game.WaitForLog("[Host]", TimeSpan.FromSeconds(30)));
            first = WaitForSettled(game);
            Assert.InRange(first.height, 800, (int)(1024 * 0.9));
            Assert.Equal(WindowRunner.DefaultWidth / (double)WindowRunner.DefaultHeight, first.width / (double)first.height, 2);
            Assert.True(first.x >= 0 && first.y >= 0 && first.x + first.width <= 1280 && first.y + first.height <= 1024, $"{first}");

            // 400 x 900 fits the screen but differs from the first window's size, so a second run
            // that merely fitted its window again would not match.
            game.PlaceAt(100, 40, 400, 900);
            Assert.Equal((100, 40, 400, 900), WaitForSettled(game));
            var result = game.Finish(TimeSpan.Zero);
            Assert.True(result.ExitCode == 0, result.Stderr);
        }

        using var again = GameWindow.Start(display, ["--data-dir", _data], asAPlayerWould: true);
        again.WaitForWindow(TimeSpan.FromSeconds(60));
        Assert.Equal((100, 40, 400, 900), WaitForSettled(again));
    }

    // The game sizes and places its window as it opens; the geometry is read once it stops changing.
    private static (int x, int y, int width, int height) WaitForSettled(GameWindow game)
    {
        var last = game.Geometry();
        for (var i = 0; i < 50; i++)
        {
            Thread.Sleep(200);
            var now = game.Geometry();
            // Two equal readings count only from the sixth pass on, about 1.2 seconds in, as a
            // window not yet moved also looks still. After 50 passes, about 10 seconds, the last
            // reading is returned and the caller's assertion judges it.
            if (now == last && i >= 5) return now;
            last = now;
        }
        return last;
    }
}
