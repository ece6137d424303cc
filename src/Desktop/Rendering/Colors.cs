namespace Fendrel.Desktop.Rendering;

/// <summary>Colour conversions between the engine and raylib.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(Engine.Color c) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>Multiplies a fixed art colour by an image's colour (its tint and alpha).</summary>
    public static Raylib_cs.Color Tinted(Raylib_cs.Color art, Engine.Color tint) =>
        new(Byte(art.R / 255f * tint.r), Byte(art.G / 255f * tint.g), Byte(art.B / 255f * tint.b), Byte(art.A / 255f * tint.a));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
