using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Draws the shapes of a content picture into a rectangle, each shape's colour multiplied by the image's colour.
/// A picture that shows at the same size frame after frame is drawn from <see cref="PictureAtlas"/>. A sprite name
/// the picture book does not know draws a rounded rectangle in the image's colour.
/// </summary>
internal sealed class PicturePainter(PictureBook book, PictureAtlas atlas)
{
    /// <param name="clip">Where a partly filled image shows; all of it when none.</param>
    public void Draw(string name, Rectangle rect, Engine.Color tint, Rectangle? clip = null)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var picture = book.Find(name);
        var box = picture is null ? rect : Box(rect, picture.aspect);
        var slot = default(Rectangle);
        var kept = picture is not null && atlas.Prepare(picture, box, tint, out slot);
        if (!kept) atlas.Leave();
        if (clip is { } c) Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
        if (kept) atlas.Draw(slot, box, tint);
        else if (picture is null) Raylib.DrawRectangleRounded(rect, 0.36f, 8, Colors.ToRaylib(tint));
        else DrawShapes(picture, box, tint);
        if (clip is not null) Raylib.EndScissorMode();
    }

    /// <summary>Every shape of <paramref name="picture"/> in <paramref name="box"/>, its aspect already fitted.</summary>
    public static void DrawShapes(Picture picture, Rectangle box, Engine.Color tint)
    {
        var shapes = picture.shapes;
        for (var i = 0; i < shapes.Length; i++) DrawShape(shapes[i], box, tint);
    }

    private static Rectangle Box(Rectangle r, float aspect)
    {
        if (aspect <= 0f) return r;
        var w = MathF.Min(r.Width, r.Height * aspect);
        var h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private static void DrawShape(PictureShape shape, Rectangle box, Engine.Color tint)
    {
        var at = shape.at;
        var side = MathF.Min(box.Width, box.Height);
        var color = Colors.Tinted(Colors.ToRaylib(shape.drawColor), tint);
        if (color.A == 0) return;
        switch (shape.kind)
        {
            case ShapeKind.Circle when at.Length >= 3:
                Raylib.DrawCircleV(Point(box, at[0], at[1]), at[2] * side, color);
                break;
            case ShapeKind.Ring when at.Length >= 6:
                Raylib.DrawRing(Point(box, at[0], at[1]), at[2] * side, at[3] * side, at[4], at[5], 32, color);
                break;
            case ShapeKind.Rect when at.Length >= 4:
                DrawRect(box, at, shape.round * side, shape.rotate, color);
                break;
            case ShapeKind.Polygon when at.Length >= 6:
                DrawPolygon(box, at, color);
                break;
            case ShapeKind.Line when at.Length >= 4:
                DrawLine(box, at, shape.width * side, color);
                break;
        }
    }

    private static Vector2 Point(Rectangle box, float x, float y) => new(box.X + x * box.Width, box.Y + y * box.Height);

    private static void DrawRect(Rectangle box, float[] at, float radius, float rotate, RColor color)
    {
        var r = new Rectangle(box.X + at[0] * box.Width, box.Y + at[1] * box.Height, at[2] * box.Width, at[3] * box.Height);
        if (rotate != 0f)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), rotate, color);
        }
        else if (radius > 0f)
        {
            Raylib.DrawRectangleRounded(r, Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f), 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(r, color);
        }
    }

    // A fan from the first corner; either winding draws.
    private static void DrawPolygon(Rectangle box, float[] at, RColor color)
    {
        var first = Point(box, at[0], at[1]);
        for (var i = 2; i + 3 < at.Length; i += 2)
        {
            var b = Point(box, at[i], at[i + 1]);
            var c = Point(box, at[i + 2], at[i + 3]);
            var cross = (b.X - first.X) * (c.Y - first.Y) - (b.Y - first.Y) * (c.X - first.X);
            if (cross > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(first, b, c, color);
        }
    }

    // Round joints and ends, so a bent stroke has no notches.
    private static void DrawLine(Rectangle box, float[] at, float width, RColor color)
    {
        var previous = Point(box, at[0], at[1]);
        Raylib.DrawCircleV(previous, width / 2, color);
        for (var i = 2; i + 1 < at.Length; i += 2)
        {
            var next = Point(box, at[i], at[i + 1]);
            Raylib.DrawLineEx(previous, next, width, color);
            Raylib.DrawCircleV(next, width / 2, color);
            previous = next;
        }
    }
}
