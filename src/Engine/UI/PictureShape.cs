namespace Fendrel.Engine;

/// <summary>
/// One shape of a <see cref="Picture"/>. Positions are fractions of the picture's box (x of its width, y of its
/// height, y downwards); radii, corner radii and stroke widths are fractions of the box's shorter side.
/// </summary>
public sealed class PictureShape
{
    public ShapeKind kind;
    public float[] at = [];
    public string color = "#FFFFFF";
    public float round;
    public float rotate;
    public float width;

    private Color? _parsed;

    /// <summary>The shape's own colour; the image's colour multiplies it as it is drawn.</summary>
    public Color drawColor => _parsed ??= Color.TryParseHex(color, out var c) ? c : Color.white;
}
