using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Which pictures the picture atlas keeps and where: a picture asked for at the same whole-pixel size and opacity in
/// <see cref="HeldFrames"/> frames running gets a place, on shelves left to right and top to bottom a pixel apart; one
/// whose size changes every frame or two (a pulsing button, a fade, a pop-up growing) gets none. At most
/// <see cref="MostPlacedPerFrame"/> are placed in one frame, as each is drawn into the texture apart from the frame.
/// Sizes asked for and not seen since are forgotten once too many were asked for; when the atlas is full, or too many
/// sizes are still in use, everything is let go and the atlas starts again empty.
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

    /// <summary>How many frames running a picture must hold its size and opacity to be kept.</summary>
    public const int HeldFrames = 3;

    /// <summary>The most pictures given a place in one frame; the others wait for a later frame.</summary>
    public const int MostPlacedPerFrame = 4;

    private readonly record struct Key(object Picture, int Width, int Height, byte Opacity);

    private struct Entry
    {
        public int FirstFrame;
        public int LastFrame;
        public bool Placed;
        public Rectangle Slot;
    }

    private readonly Dictionary<Key, Entry> _entries = [];
    private int _frame;
    private int _placedThisFrame;
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>How many times everything was let go; the atlas clears its texture when this moves.</summary>
    public int Restarts { get; private set; }

    /// <summary>The rows the places given so far reach down to: how tall the texture must be.</summary>
    public int Bottom => _shelfY + _shelfHeight;

    public void BeginFrame()
    {
        _frame++;
        _placedThisFrame = 0;
    }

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
        else if (seen && entry.LastFrame >= _frame - 1)
        {
            if (_frame - entry.FirstFrame >= HeldFrames - 1 && _placedThisFrame < MostPlacedPerFrame)
            {
                entry.Slot = Place(width, height);
                entry.Placed = true;
                _placedThisFrame++;
                answer = Answer.Placed;
            }
        }
        else
        {
            if (!seen && _entries.Count >= mostEntries && Forget() >= mostEntries) Restart();
            entry.FirstFrame = _frame;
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

    // Lets go of the sizes not placed and not asked for in this frame or the one before; says how many are left.
    private int Forget()
    {
        foreach (var (key, entry) in _entries)
            if (!entry.Placed && entry.LastFrame < _frame - 1) _entries.Remove(key);
        return _entries.Count;
    }

    private void Restart()
    {
        _entries.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        Restarts++;
    }
}
