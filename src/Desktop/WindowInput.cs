/*
 * Reads window size and mouse from raylib and hands them to the engine; the overload taking
 * explicit values does so without asking raylib.
 */
using System.Numerics;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Before each frame: the window's size to the camera and the interface, the mouse to the engine's pointer.</summary>
internal static class WindowInput
{
    public static void Apply(Engine.Engine engine) =>
        Apply(engine, ScreenSize(), Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

    public static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public static void Apply(Engine.Engine engine, Vector2 screenSize, Vector2 pointer, bool pressed)
    {
        ApplySize(engine, screenSize);
        engine.Input.Set(pointer, pressed);
    }

    public static void ApplySize(Engine.Engine engine, Vector2 screenSize)
    {
        engine.EventSystem.screenSize = screenSize;
        // With no main camera, only the interface receives the size.
        if (Engine.Camera.main is { } camera)
        {
            // The cast drops fractions, but sizes from ScreenSize are whole: 720 becomes 720f and
            // 720 again.
            camera.pixelWidth = (int)screenSize.X;
            camera.pixelHeight = (int)screenSize.Y;
        }
    }
}
