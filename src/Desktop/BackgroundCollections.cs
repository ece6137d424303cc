namespace Fendrel.Desktop;

/// <summary>
/// Starts a background collection of the whole managed heap every few seconds of a window's play. Late levels
/// spawn and kill units without pause, and the oldest generation grows with what they leave until the collector's
/// own budget calls for a full collection: the resident set grew by megabytes a minute. Marked on the collector's
/// thread beside the game, such a collection holds a frame up only briefly, at its start and its end. The first
/// comes soon after the start, so what loading the game left behind is let go before play has the renderer's
/// storage at its largest, rather than held beside it.
/// </summary>
internal sealed class BackgroundCollections(int firstAfterFrames, int everyFrames)
{
    private int _frames = everyFrames - firstAfterFrames;

    public void FrameEnded()
    {
        if (++_frames < everyFrames) return;
        _frames = 0;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
    }
}
