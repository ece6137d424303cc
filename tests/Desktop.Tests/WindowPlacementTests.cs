/*
 * Checks the choice of a window rectangle from an asked size, a kept placement and the list of
 * screens, with no window opened. The table feeds WindowPlacement.Choose, and a separate fact
 * calls WindowPlacement.Fit on the tall screen alone.
 */
namespace Fendrel.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Small = new(0, 0, 1280, 1024);
    /// <summary>
    /// Starts at x = 1280, where Small ends, so a placement at x = 1400 lies on this screen only.
    /// </summary>
    private static readonly ScreenRect Tall = new(1280, 0, 1440, 2560);

    public static TheoryData<string, (int, int)?, ScreenRect?, ScreenRect> Cases => new()
    {
        // A first window on a 1024-pixel screen: 90 % of its height at the game's aspect, centred.
        { "first window on a small screen", null, null, new(426, 51, 428, 921) },
        { "kept placement on the second monitor", null, new(1400, 100, 600, 1290), new(1400, 100, 600, 1290) },
        { "kept placement off every monitor", null, new(5000, 100, 600, 1290), new(426, 51, 428, 921) },
        { "kept placement larger than the screen", null, new(0, 0, 700, 1500), new(426, 51, 428, 921) },
        { "kept placement below the least size", null, new(10, 10, 100, 100), new(426, 51, 428, 921) },
        { "asked size wins over the kept one", (500, 700), new(1400, 100, 600, 1290), new(390, 162, 500, 700) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensWhereAPlayerCanSeeAllOfIt(string situation, (int, int)? asked, ScreenRect? kept, ScreenRect expected)
    {
        // With current at 0, every fallback is centred on Small: an asked 500 x 700 lands at
        // ((1280 - 500) / 2, (1024 - 700) / 2) = (390, 162).
        Assert.True(expected == WindowPlacement.Choose(asked, kept, [Small, Tall], current: 0), situation);
    }

    [Fact]
    public void OnAScreenTallEnoughTheFirstWindowHasTheGamesOwnSize()
    {
        var placement = WindowPlacement.Fit(Tall);

        Assert.Equal((WindowRunner.DefaultWidth, WindowRunner.DefaultHeight), (placement.Width, placement.Height));
        Assert.True(Tall.Contains(placement));
    }
}
