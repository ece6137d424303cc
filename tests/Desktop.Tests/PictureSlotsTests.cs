using Fendrel.Desktop.Rendering;
using Raylib_cs;

namespace Fendrel.Desktop.Tests;

/// <summary>
/// Which pictures the picture atlas keeps, that what it keeps never overlaps nor leaves the texture, and how far
/// down the texture the places reach (the atlas grows its texture to that).
/// </summary>
public sealed class PictureSlotsTests
{
    private static readonly object Coin = new(), Gear = new();

    [Fact]
    public void APictureIsKeptOnceItHoldsItsSizeForThreeFramesAndKeepsItsPlace()
    {
        var slots = new PictureSlots(side: 256, largest: 64, mostEntries: 100);
        slots.BeginFrame();
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Coin, 40, 40, 255, out _));
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Gear, 30, 30, 255, out _));
        slots.BeginFrame();
        // Two frames is what a slowly growing pop-up holds a size for: not yet.
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Coin, 40, 40, 255, out _));
        slots.BeginFrame();
        Assert.Equal(PictureSlots.Answer.Placed, slots.Ask(Coin, 40, 40, 255, out var placed));
        // Asked for again in the same frame (a second coin of that size), it is in its place.
        Assert.Equal(PictureSlots.Answer.Kept, slots.Ask(Coin, 40, 40, 255, out var again));
        Assert.Equal(placed, again);
        slots.BeginFrame();
        slots.BeginFrame();
        Assert.Equal(PictureSlots.Answer.Kept, slots.Ask(Coin, 40, 40, 255, out var kept));
        Assert.Equal(placed, kept);
        // The gear was missed for frames: it has to hold still again before it is kept.
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Gear, 30, 30, 255, out _));
        // The same picture at another size or opacity is another entry.
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Coin, 41, 40, 255, out _));
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Coin, 40, 40, 128, out _));
    }

    [Fact]
    public void APictureThatChangesSizeOrOpacityEveryFrameOrIsTooLargeIsNeverKept()
    {
        var slots = new PictureSlots(side: 256, largest: 64, mostEntries: 100);
        for (var frame = 0; frame < 20; frame++)
        {
            slots.BeginFrame();
            Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Coin, 30 + frame, 30, 255, out _));
            Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Gear, 30, 30, (byte)(100 + frame), out _));
            Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Gear, 65, 20, 255, out _));
            Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Gear, 0, 20, 255, out _));
        }
    }

    [Fact]
    public void PlacesStayInsideTheTextureApartAndStartAgainWhenItIsFull()
    {
        var slots = new PictureSlots(side: 100, largest: 50, mostEntries: 1000);
        var pictures = Enumerable.Range(0, 12).Select(_ => new object()).ToArray();
        var placed = new List<Rectangle>();
        slots.BeginFrame();
        foreach (var p in pictures) slots.Ask(p, 30, 45, 255, out _);
        slots.BeginFrame();
        foreach (var p in pictures) slots.Ask(p, 30, 45, 255, out _);
        // Three to a shelf (30 wide, a pixel apart), two shelves of 45: six fit, the seventh starts the texture
        // again. Four are placed a frame, the others wait for the next.
        slots.BeginFrame();
        for (var i = 0; i < pictures.Length; i++)
        {
            var answer = slots.Ask(pictures[i], 30, 45, 255, out var slot);
            Assert.Equal(i < PictureSlots.MostPlacedPerFrame ? PictureSlots.Answer.Placed : PictureSlots.Answer.Shapes, answer);
            if (answer == PictureSlots.Answer.Placed) placed.Add(slot);
        }
        slots.BeginFrame();
        for (var i = 0; i < 6; i++)
        {
            var answer = slots.Ask(pictures[i], 30, 45, 255, out var slot);
            Assert.Equal(i < PictureSlots.MostPlacedPerFrame ? PictureSlots.Answer.Kept : PictureSlots.Answer.Placed, answer);
            if (answer == PictureSlots.Answer.Placed) placed.Add(slot);
        }
        Assert.Equal(0, slots.Restarts);
        // The texture has to reach down to the second shelf's bottom, a pixel below the first.
        Assert.Equal(91, slots.Bottom);
        foreach (var slot in placed)
        {
            Assert.True(slot.X >= 0 && slot.Y >= 0 && slot.X + slot.Width <= 100 && slot.Y + slot.Height <= 100, $"{slot} leaves the texture");
            Assert.DoesNotContain(placed, other => !other.Equals(slot)
                && other.X < slot.X + slot.Width + 1 && slot.X < other.X + other.Width + 1
                && other.Y < slot.Y + slot.Height + 1 && slot.Y < other.Y + other.Height + 1);
        }

        Assert.Equal(PictureSlots.Answer.Placed, slots.Ask(pictures[6], 30, 45, 255, out var first));
        Assert.Equal(1, slots.Restarts);
        Assert.Equal(new Rectangle(0, 0, 30, 45), first);
        Assert.Equal(45, slots.Bottom);
        // What was kept before was let go with the texture's contents.
        slots.BeginFrame();
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(pictures[0], 30, 45, 255, out _));
        Assert.Equal(PictureSlots.Answer.Kept, slots.Ask(pictures[6], 30, 45, 255, out _));
    }

    [Fact]
    public void SizesGoneByAreForgottenAndOnlyTooManyInUseLetEverythingGo()
    {
        var slots = new PictureSlots(side: 256, largest: 64, mostEntries: 10);
        for (var frame = 0; frame < PictureSlots.HeldFrames; frame++)
        {
            slots.BeginFrame();
            slots.Ask(Coin, 40, 40, 255, out _);
        }
        // A pop-up growing a pixel a frame for 30 frames asks for 30 sizes, each gone the frame after.
        for (var size = 1; size <= 30; size++)
        {
            slots.BeginFrame();
            Assert.Equal(PictureSlots.Answer.Kept, slots.Ask(Coin, 40, 40, 255, out _));
            Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Gear, size, size, 255, out _));
        }
        Assert.Equal(0, slots.Restarts);

        // Ten sizes at once in one frame are all in use: everything goes.
        slots.BeginFrame();
        for (var size = 1; size <= 10; size++) slots.Ask(Gear, size, 50, 255, out _);
        Assert.Equal(1, slots.Restarts);
        Assert.Equal(PictureSlots.Answer.Shapes, slots.Ask(Coin, 40, 40, 255, out _));
    }
}
