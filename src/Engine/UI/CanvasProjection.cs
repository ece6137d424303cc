using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// How interface space meets the screen. Without a camera, world units are screen pixels with y up from the
/// bottom of the window (a screen canvas); with one, points are seen through that camera (a world canvas).
/// </summary>
internal static class CanvasProjection
{
    /// <summary>The camera a root canvas is seen through; null for a screen canvas.</summary>
    public static bool TryGetCamera(Canvas? root, out Camera? camera)
    {
        camera = root is { renderMode: RenderMode.WorldSpace } ? root.worldCamera : null;
        return root is not { renderMode: RenderMode.WorldSpace } || camera is { isDestroyed: false };
    }

    public static bool TryWorldToScreen(Camera? camera, Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        if (camera is null)
        {
            screen = new Vector2(world.X, screenSize.Y - world.Y);
            return true;
        }
        var p = camera.WorldToScreen(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0;
    }

    public static bool TryScreenRay(Camera? camera, Vector2 screen, Vector2 screenSize, out Ray ray)
    {
        ray = camera is null
            ? new Ray(new Vector3(screen.X, screenSize.Y - screen.Y, 0f), Vector3.UnitZ)
            : camera.ScreenPointToRay(screen);
        return true;
    }

    /// <summary>Where the ray through a screen point meets the plane of <paramref name="rect"/>, in its local x and y.</summary>
    public static bool TryScreenToLocal(RectTransform rect, Camera? camera, Vector2 screen, Vector2 screenSize, out Vector2 local)
    {
        local = default;
        if (!TryScreenRay(camera, screen, screenSize, out var ray)) return false;
        var normal = rect.forward;
        var facing = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        var t = Vector3.Dot(rect.position - ray.origin, normal) / facing;
        if (camera is not null && t < 0) return false;
        var p = rect.InverseTransformPoint(ray.GetPoint(t));
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
