namespace Fendrel.Engine;

/// <summary>What a <see cref="PictureShape"/> draws, and how its numbers read.</summary>
public enum ShapeKind
{
    /// <summary>A disc: centre x, y and radius.</summary>
    Circle,

    /// <summary>A band between two radii: centre x, y, inner and outer radius, start and end angle in degrees (0 points right, clockwise).</summary>
    Ring,

    /// <summary>A rectangle: x, y, width, height; <see cref="PictureShape.round"/> rounds its corners, <see cref="PictureShape.rotate"/> turns it about its centre.</summary>
    Rect,

    /// <summary>A convex polygon: x, y of each corner, in order.</summary>
    Polygon,

    /// <summary>A stroke through x, y of each point, <see cref="PictureShape.width"/> thick.</summary>
    Line,
}
