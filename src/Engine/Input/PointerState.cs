using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// The engine's pointer (the mouse, or the one finger): position in screen pixels (origin top-left, y down)
/// and press state. The host writes it before each frame with <see cref="Set"/>; the frame sees the edges
/// (went down, went up) that happened since the previous frame, for the whole of that frame.
/// </summary>
public sealed class PointerState
{
    private bool _downPending;
    private bool _upPending;

    public Vector2 position { get; private set; }
    public bool pressed { get; private set; }
    public bool wentDown { get; private set; }
    public bool wentUp { get; private set; }

    /// <summary>Records the pointer as the host sees it now. A press and a release between two frames both count.</summary>
    public void Set(Vector2 screenPosition, bool isPressed)
    {
        position = screenPosition;
        if (isPressed && !pressed) _downPending = true;
        if (!isPressed && pressed) _upPending = true;
        pressed = isPressed;
    }

    /// <summary>Makes the edges recorded since the last frame those of the frame that starts now.</summary>
    internal void BeginFrame()
    {
        wentDown = _downPending;
        wentUp = _upPending;
        _downPending = _upPending = false;
    }
}
