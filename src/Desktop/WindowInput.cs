using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop;

/// <summary>Before each frame: the window's size to the camera and the interface, the mouse to the engine's pointer.</summary>
internal static class WindowInput
{
    public static void Apply(Engine.Engine engine)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        engine.EventSystem.screenSize = new Vector2(width, height);
        if (Engine.Camera.main is { } camera)
        {
            camera.pixelWidth = width;
            camera.pixelHeight = height;
        }
        engine.Input.Set(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }
}
