using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// How a canvas's world space meets the screen. A screen canvas's world units are pixels with y up from the
/// bottom of the window; a world canvas is seen through its camera.
/// </summary>
internal static class CanvasProjection
{
    public static bool TryWorldToScreen(Canvas? root, Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        if (root is null || root.renderMode == RenderMode.ScreenSpace)
        {
            screen = new Vector2(world.X, screenSize.Y - world.Y);
            return true;
        }
        screen = default;
        return false;
    }

    public static bool TryScreenRay(Canvas? root, Vector2 screen, Vector2 screenSize, out Vector3 origin, out Vector3 direction)
    {
        direction = Vector3.UnitZ;
        if (root is null || root.renderMode == RenderMode.ScreenSpace)
        {
            origin = new Vector3(screen.X, screenSize.Y - screen.Y, 0f);
            return true;
        }
        origin = default;
        return false;
    }
}
