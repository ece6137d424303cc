using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Reads the running engine's pointer. Button 0 is the only button (the mouse's left, or the finger).</summary>
public static class Input
{
    private static PointerState Pointer => Engine.Require.Input;

    /// <summary>Pointer position in screen pixels, origin top-left, y down.</summary>
    public static Vector2 mousePosition => Pointer.position;

    /// <summary>1 while the finger is down or lifted in this frame, else 0.</summary>
    public static int touchCount => Pointer.pressed || Pointer.wentUp ? 1 : 0;

    public static bool GetMouseButton(int button) => button == 0 && Pointer.pressed;
    public static bool GetMouseButtonDown(int button) => button == 0 && Pointer.wentDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && Pointer.wentUp;
}
