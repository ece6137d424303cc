using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Which pictures the picture atlas keeps and where: a picture asked for at the same whole-pixel size and opacity in
/// two frames running gets a place, on shelves left to right and top to bottom a pixel apart; one whose size changes every
/// frame (a pulsing button, a fade) gets none. When the atlas is full, or too many sizes were asked for, everything is let
/// go and the atlas starts again empty.
/// </summary>
internal sealed class PictureSlots(int side, int largest, int mostEntries)
{
    public enum Answer
    {
        /// <summary>Not kept: draw it shape by shape.</summary>
        Shapes,
        /// <summary>Given a place just now: draw it there, then from there.</summary>
        Placed,
        /// <summary>Already in its place.</summary>
        Kept,
    }

    private readonly record struct Key(object Picture, int Width, int Height, byte Opacity);

    private struct Entry
    {
        public int LastFrame;
        public bool Placed;
        public Rectangle Slot;
    }

    private readonly Dictionary<Key, Entry> _entries = [];
    private int _frame;
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>How many times everything was let go; the atlas clears its texture when this moves.</summary>
    public int Restarts { get; private set; }

    /// <summary>The rows the places given so far reach down to: how tall the texture must be.</summary>
    public int Bottom => _shelfY + _shelfHeight;

    public void BeginFrame() => _frame++;

    public Answer Ask(object picture, int width, int height, byte opacity, out Rectangle slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > largest || height > largest) return Answer.Shapes;
        var key = new Key(picture, width, height, opacity);
        var seen = _entries.TryGetValue(key, out var entry);
        var answer = Answer.Shapes;
        if (seen && entry.Placed)
        {
            answer = Answer.Kept;
        }
        else if (seen && entry.LastFrame == _frame - 1)
        {
            entry.Slot = Place(width, height);
            entry.Placed = true;
            answer = Answer.Placed;
        }
        else if (!seen && _entries.Count >= mostEntries)
        {
            Restart();
        }
        entry.LastFrame = _frame;
        _entries[key] = entry;
        slot = entry.Slot;
        return answer;
    }

    private Rectangle Place(int width, int height)
    {
        if (_shelfX + width > side)
        {
            _shelfY += _shelfHeight + 1;
            _shelfX = _shelfHeight = 0;
        }
        if (_shelfY + height > side) Restart();
        var slot = new Rectangle(_shelfX, _shelfY, width, height);
        _shelfX += width + 1;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return slot;
    }

    private void Restart()
    {
        _entries.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Restarts++;
    }
}
