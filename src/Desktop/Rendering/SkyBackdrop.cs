using System.Numerics;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// The sky behind the world: a gradient from a deep blue overhead to a pale blue at the horizon, drawn only above
/// the horizon's line on screen. Below that line the ground is meant to fill the view, so nothing is painted
/// there but the clear colour, and any gap in the scenery shows as exactly that colour.
/// </summary>
internal static class SkyBackdrop
{
    private static readonly Raylib_cs.Color Overhead = new(74, 146, 222, 255);
    private static readonly Raylib_cs.Color Horizon = new(204, 227, 245, 255);

    public static void Draw(Camera3D view, int width, int height)
    {
        var row = HorizonRow(view, width, height);
        if (row <= 0f) return;
        var bottom = (int)MathF.Ceiling(MathF.Min(row, height));
        Raylib.DrawRectangleGradientV(0, 0, width, bottom, Overhead, Horizon);
    }

    /// <summary>The screen row of the horizon: where a point far ahead on the ground shows. Negative when it lies above the view.</summary>
    public static float HorizonRow(Camera3D view, int width, int height)
    {
        var ahead = view.Target - view.Position;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-8f) return view.Target.Y < view.Position.Y ? -1f : height;
        var far = view.Position + Vector3.Normalize(ahead) * 900f;
        far.Y = 0f;
        return Raylib.GetWorldToScreenEx(far, view, width, height).Y;
    }
}
