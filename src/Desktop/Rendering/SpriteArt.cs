/*
 * Turns a sprite name and a rectangle into raylib shape calls made at once, with no texture
 * involved. Draw is the only way in: it drops empty rectangles, reduces the name to a bare key,
 * looks the key up in a fixed table and runs the routine found, or Panel when there is none. Icon
 * routines mostly fit themselves into a centred square and place their parts as fractions of its
 * side, so they scale with the rectangle. Parts are painted back to front, so the order of calls
 * within a routine decides what stays visible. Nothing is kept between calls apart from the
 * constant colours and the table.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// The game's pictures, drawn from their sprite names with shapes: a small table of name to drawing routine.
/// Each routine draws into a rectangle, its art colours multiplied by the image's colour; an unknown name
/// draws a rounded rectangle in the image's colour.
/// </summary>
internal static class SpriteArt
{
    /// <summary>
    /// The shape every table entry must have. A routine run from Draw receives a rectangle whose
    /// width and height have already been checked against zero, so it does not check again before
    /// dividing by them.
    /// </summary>
    private delegate void Routine(Rectangle r, Engine.Color tint);

    private static readonly RColor Gold = new(246, 196, 40, 255);
    private static readonly RColor GoldDark = new(196, 136, 20, 255);
    private static readonly RColor GoldLight = new(255, 234, 140, 255);
    private static readonly RColor Wood = new(150, 88, 44, 255);
    private static readonly RColor WoodDark = new(104, 58, 28, 255);
    private static readonly RColor Skin = new(255, 214, 178, 255);
    private static readonly RColor SkinDark = new(214, 160, 124, 255);
    private static readonly RColor Ink = new(52, 56, 72, 255);
    /// <summary>
    /// Multiplied by the image's colour, white gives that colour itself, so shapes drawn in it are
    /// the ones the caller can colour freely.
    /// </summary>
    private static readonly RColor White = new(255, 255, 255, 255);
    /// <summary>
    /// Black at 60 of 255, about 24 % opacity: it darkens what is already painted beneath it, so it
    /// has to be drawn over its background.
    /// </summary>
    private static readonly RColor Shade = new(0, 0, 0, 60);

    /// <summary>
    /// Several names may share a routine. Keys are compared without regard to case and must be in
    /// the form Key returns: an entry containing a slash or starting with "icon_" would not be
    /// found. Because entries are set by index, a repeated key, even in another case, silently
    /// replaces the earlier one instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Routine> Routines = new(StringComparer.OrdinalIgnoreCase)
    {
        ["panel"] = Panel,
        ["rounded"] = Panel,
        ["button"] = Button,
        ["coin"] = Coin,
        ["gold"] = Coin,
        ["gem"] = Gem,
        ["chest"] = Chest,
        ["finger"] = Finger,
        ["hand"] = Finger,
        ["star"] = Star,
        ["flag"] = Flag,
        ["flag-EN"] = FlagEnglish,
        ["flag-FR"] = FlagFrench,
        ["flag-DE"] = FlagGerman,
        ["flag-ES"] = FlagSpanish,
        ["circle"] = Circle,
        ["bar"] = Bar,
        ["gauge"] = Bar,
        ["settings"] = Gear,
        ["gear"] = Gear,
        ["close"] = Close,
        ["play"] = Play,
        ["back"] = Back,
        ["plus"] = Plus,
        ["check"] = Check,
        ["lock"] = Lock,
        ["heart"] = Heart,
        ["sword"] = Sword,
        ["sound"] = Speaker,
        ["music"] = Note,
        ["vibration"] = Vibration,
    };

    public static void Draw(string name, Rectangle r, Engine.Color tint)
    {
        // A layout can hand over a collapsed rectangle; stopping here also keeps Roundness from
        // dividing by a zero side.
        if (r.Width <= 0 || r.Height <= 0) return;
        if (Routines.TryGetValue(Key(name), out var routine)) routine(r, tint);
        else Panel(r, tint);
    }

    // "icon_coin", "ui/coin" and "Coin" all name the coin.
    private static string Key(string name)
    {
        // The folder goes first, then the prefix, so "ui/icon_coin" becomes "icon_coin" and then
        // "coin". With no slash the whole name is kept; a name ending in a slash leaves an empty
        // key, which has no entry and so draws the panel.
        var slash = name.LastIndexOf('/');
        var key = slash >= 0 ? name[(slash + 1)..] : name;
        return key.StartsWith("icon_", StringComparison.OrdinalIgnoreCase) ? key[5..] : key;
    }

    /// <summary>
    /// The largest square that fits, centred on the longer side. A 100 by 40 rectangle at the
    /// origin gives a side of 40 at X 30, Y 0, so an icon keeps its proportions in a stretched
    /// image.
    /// </summary>
    private static Rectangle Square(Rectangle r)
    {
        var side = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private static RColor T(RColor art, Engine.Color tint) => Colors.Tinted(art, tint);

    /// <summary>
    /// raylib takes corner rounding as a share from 0 to 1 of half the shorter side, not in pixels.
    /// This converts a pixel radius: 8.8 on a 100 by 40 rectangle gives 17.6 / 40 = 0.44. A radius
    /// over half the shorter side is held at 1, a full half-circle end.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);

    /// <summary>A filled triangle in any winding.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // raylib draws only triangles whose corners run counter-clockwise on screen and culls the
        // others. With Y growing downwards, a positive cross product means clockwise: (0,0),
        // (1,0), (0,1) gives 1, so the last two corners are swapped. Callers can therefore list
        // corners in any order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Panel(Rectangle r, Engine.Color tint)
    {
        // The radius is taken from the shorter side, so the share always comes to 0.36 and panels
        // of different sizes have corners of the same look.
        var roundness = Roundness(r, MathF.Min(r.Width, r.Height) * 0.18f);
        Raylib.DrawRectangleRounded(r, roundness, 8, T(White, tint));
    }

    private static void Button(Rectangle r, Engine.Color tint)
    {
        var radius = MathF.Min(r.Width, r.Height) * 0.22f;
        // The strip of darker base left showing under the face, which makes the button look
        // raised; at least 2 pixels, so that it does not vanish on a short button.
        var lip = MathF.Max(2f, r.Height * 0.09f);
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), 8, T(new RColor(178, 178, 178, 255), tint));
        var face = new Rectangle(r.X, r.Y, r.Width, r.Height - lip);
        // The face is shorter than the base, so its share is worked out anew to keep the same
        // radius in pixels. On a 100 by 40 button the lip is 3.6 and the face 36.4 high: the share
        // rises from 0.44 to about 0.48, and the corners still line up.
        Raylib.DrawRectangleRounded(face, Roundness(face, radius), 8, T(White, tint));
        var shine = new Rectangle(r.X + radius * 0.6f, r.Y + lip * 0.6f, r.Width - radius * 1.2f, (r.Height - lip) * 0.28f);
        // The highlight stays white whatever the button's colour and takes only the opacity from
        // the tint, so it fades out together with the button.
        Raylib.DrawRectangleRounded(shine, 1f, 8, new RColor(255, 255, 255, (int)(70 * tint.a)));
    }

    private static void Coin(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var c = Centre(s);
        var radius = s.Width / 2;
        Raylib.DrawCircleV(c, radius, T(GoldDark, tint));
        // Lifting the face by 6 % of the radius leaves 4 % of dark rim above it and 16 % below,
        // which reads as thickness. The ring is lifted by the same amount to stay concentric with
        // the face.
        Raylib.DrawCircleV(c with { Y = c.Y - radius * 0.06f }, radius * 0.9f, T(Gold, tint));
        Raylib.DrawRing(c with { Y = c.Y - radius * 0.06f }, radius * 0.62f, radius * 0.72f, 0, 360, 32, T(GoldDark, tint));
        Raylib.DrawCircleV(new Vector2(c.X - radius * 0.35f, c.Y - radius * 0.4f), radius * 0.16f, T(GoldLight, tint));
    }

    private static void Gem(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var c = Centre(s);
        var h = s.Width / 2;
        // The widest line lies 20 % of the half-side above the centre, 40 % of the way down, so
        // the upper part is shallower than the point below it.
        Vector2 top = new(c.X, s.Y), bottom = new(c.X, s.Y + s.Height), left = new(s.X + h * 0.15f, c.Y - h * 0.2f), right = new(s.X + s.Width - h * 0.15f, c.Y - h * 0.2f);
        Tri(top, left, right, T(new RColor(120, 232, 255, 255), tint));
        Tri(left, bottom, right, T(new RColor(40, 160, 230, 255), tint));
        // The lighter facet covers the left half of the upper triangle, so it has to come after
        // it.
        Tri(top, left, new Vector2(c.X, c.Y - h * 0.2f), T(new RColor(200, 250, 255, 255), tint));
    }

    private static void Chest(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        // The body spans 42 % to 92 % of the height and the lid 12 % to 48 %. They overlap, so no
        // gap opens between them, and the gold strip is painted across the join.
        var body = new Rectangle(s.X, s.Y + s.Height * 0.42f, s.Width, s.Height * 0.5f);
        var lid = new Rectangle(s.X, s.Y + s.Height * 0.12f, s.Width, s.Height * 0.36f);
        Raylib.DrawRectangleRounded(body, 0.15f, 6, T(Wood, tint));
        Raylib.DrawRectangleRounded(lid, 0.45f, 8, T(WoodDark, tint));
        Raylib.DrawRectangleRec(new Rectangle(s.X, s.Y + s.Height * 0.4f, s.Width, s.Height * 0.07f), T(Gold, tint));
        // Both straps run from the lid's top to the body's bottom, over the gold strip. At 12–20 %
        // and 80–88 % of the width they mirror each other.
        Raylib.DrawRectangleRec(new Rectangle(s.X + s.Width * 0.12f, lid.Y, s.Width * 0.08f, body.Y + body.Height - lid.Y), T(GoldDark, tint));
        Raylib.DrawRectangleRec(new Rectangle(s.X + s.Width * 0.8f, lid.Y, s.Width * 0.08f, body.Y + body.Height - lid.Y), T(GoldDark, tint));
        var lockBox = new Rectangle(s.X + s.Width * 0.42f, s.Y + s.Height * 0.36f, s.Width * 0.16f, s.Height * 0.2f);
        Raylib.DrawRectangleRounded(lockBox, 0.3f, 6, T(GoldLight, tint));
        Raylib.DrawCircleV(new Vector2(lockBox.X + lockBox.Width / 2, lockBox.Y + lockBox.Height * 0.45f), lockBox.Width * 0.18f, T(Ink, tint));
    }

    private static void Finger(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var w = s.Width;
        var finger = new Rectangle(s.X + w * 0.38f, s.Y, w * 0.22f, w * 0.62f);
        var palm = new Rectangle(s.X + w * 0.22f, s.Y + w * 0.42f, w * 0.56f, w * 0.5f);
        Raylib.DrawRectangleRounded(finger with { X = finger.X + w * 0.02f, Y = finger.Y + w * 0.02f }, 1f, 8, Shade);
        // The dark palm goes down first, then the finger across its upper edge, then a smaller
        // light palm over the finger's lower end. The finger and palm so merge into one shape,
        // with a dark edge left around the palm that is thickest at the bottom.
        Raylib.DrawRectangleRounded(palm, 0.5f, 8, T(SkinDark, tint));
        Raylib.DrawRectangleRounded(finger, 1f, 8, T(Skin, tint));
        Raylib.DrawRectangleRounded(new Rectangle(palm.X + w * 0.02f, palm.Y + w * 0.02f, palm.Width - w * 0.04f, palm.Height - w * 0.06f), 0.5f, 8, T(Skin, tint));
        Raylib.DrawRectangleRounded(new Rectangle(finger.X + w * 0.05f, finger.Y + w * 0.03f, w * 0.12f, w * 0.1f), 1f, 6, T(White, tint));
    }

    private static void Star(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        // A five-pointed star reaches a full radius upwards but only about 0.81 of it downwards.
        // Moving the centre down by 4 % of the side evens out the space above and below.
        var c = Centre(s) with { Y = Centre(s).Y + s.Height * 0.04f };
        var outer = s.Width / 2;
        var inner = outer * 0.45f;
        var color = T(Gold, tint);
        for (var i = 0; i < 5; i++)
        {
            // Angles start at a quarter turn back, which is straight up because Y grows downwards,
            // and advance 72 degrees per point. The inner corners lie 36 degrees either side of a
            // tip, so neighbouring points share them and the ten triangles close without gaps.
            var a0 = -MathF.PI / 2 + i * MathF.Tau / 5;
            var tip = c + outer * new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var left = c + inner * new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5));
            var right = c + inner * new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5));
            Tri(c, left, tip, color);
            Tri(c, tip, right, color);
        }
    }

    private static void Flag(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var w = s.Width;
        Raylib.DrawRectangleRec(new Rectangle(s.X + w * 0.2f, s.Y + w * 0.05f, w * 0.07f, w * 0.9f), T(Ink, tint));
        // The pennant's straight edge is at 27 % of the width, exactly where the pole (20 % plus 7
        // %) ends.
        Tri(new Vector2(s.X + w * 0.27f, s.Y + w * 0.08f), new Vector2(s.X + w * 0.27f, s.Y + w * 0.5f), new Vector2(s.X + w * 0.88f, s.Y + w * 0.29f), T(new RColor(232, 64, 64, 255), tint));
    }

    /// <summary>The 3:2 cloth of a national flag, centred in the rectangle.</summary>
    private static Rectangle Cloth(Rectangle r)
    {
        // Whichever side is the tighter limit sets the size: 100 by 40 gives a 60 by 40 cloth
        // moved 20 right, and 60 by 90 gives 60 by 40 moved 25 down.
        var w = MathF.Min(r.Width, r.Height * 1.5f);
        var h = w / 1.5f;
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>Three bands; the middle one takes <paramref name="middle"/> of the cloth, the outer two share the rest.</summary>
    private static void Tricolour(Rectangle r, Engine.Color tint, bool vertical, RColor first, RColor second, RColor third, float middle)
    {
        var c = Cloth(r);
        // A middle share of 1/3 gives three equal bands; 0.5 leaves 0.25 for each outer one. A
        // share above 1 would make the outer bands negative.
        var outer = (1f - middle) / 2f;
        Band(c, vertical, 0f, outer, T(first, tint));
        Band(c, vertical, outer, middle, T(second, tint));
        Band(c, vertical, outer + middle, outer, T(third, tint));
        Raylib.DrawRectangleLinesEx(c, MathF.Max(1f, c.Height * 0.03f), T(Shade, tint));
    }

    /// <summary>
    /// Start and share are fractions of the cloth, along its width when vertical and along its
    /// height otherwise. The extra half pixel makes a band run under the next one, so rounding
    /// cannot leave a thin line between them; this relies on the bands being drawn in order.
    /// </summary>
    private static void Band(Rectangle c, bool vertical, float at, float share, RColor color) =>
        Raylib.DrawRectangleRec(vertical
            ? new Rectangle(c.X + c.Width * at, c.Y, c.Width * share + 0.5f, c.Height)
            : new Rectangle(c.X, c.Y + c.Height * at, c.Width, c.Height * share + 0.5f), color);

    private static void FlagFrench(Rectangle r, Engine.Color tint) =>
        Tricolour(r, tint, true, new RColor(0, 85, 164, 255), White, new RColor(239, 65, 53, 255), 1 / 3f);

    private static void FlagGerman(Rectangle r, Engine.Color tint) =>
        Tricolour(r, tint, false, new RColor(20, 20, 20, 255), new RColor(221, 0, 0, 255), new RColor(255, 206, 0, 255), 1 / 3f);

    private static void FlagSpanish(Rectangle r, Engine.Color tint) =>
        Tricolour(r, tint, false, new RColor(198, 11, 30, 255), new RColor(255, 196, 0, 255), new RColor(198, 11, 30, 255), 0.5f);

    // A blue cloth with a white-edged red cross and saltire.
    private static void FlagEnglish(Rectangle r, Engine.Color tint)
    {
        var c = Cloth(r);
        var red = T(new RColor(200, 16, 46, 255), tint);
        var white = T(White, tint);
        Raylib.DrawRectangleRec(c, T(new RColor(1, 33, 105, 255), tint));
        // The angle of the cloth's own diagonal, in degrees as raylib expects: about 33.7 for a
        // 3:2 cloth. The bars are as long as that diagonal, so they run from corner to corner.
        var diagonal = MathF.Atan2(c.Height, c.Width) * 180f / MathF.PI;
        var length = MathF.Sqrt(c.Width * c.Width + c.Height * c.Height);
        var centre = Centre(c);
        Diagonal(centre, length, c.Height, diagonal, white, red);
        Diagonal(centre, length, c.Height, -diagonal, white, red);
        // The upright cross must follow the diagonals: it hides the middle, where the second
        // diagonal's white edge cuts across the first one's red. Both white arms also come before
        // either red arm, or white would cut through the red. The widths of 34 % and 20 % leave a
        // white edge of 7 % of the height on each side.
        Raylib.DrawRectangleRec(new Rectangle(c.X, centre.Y - c.Height * 0.17f, c.Width, c.Height * 0.34f), white);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - c.Height * 0.17f, c.Y, c.Height * 0.34f, c.Height), white);
        Raylib.DrawRectangleRec(new Rectangle(c.X, centre.Y - c.Height * 0.1f, c.Width, c.Height * 0.2f), red);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - c.Height * 0.1f, c.Y, c.Height * 0.2f, c.Height), red);
        Raylib.DrawRectangleLinesEx(c, MathF.Max(1f, c.Height * 0.03f), T(Shade, tint));
    }

    private static void Diagonal(Vector2 centre, float length, float height, float angle, RColor edge, RColor core)
    {
        // The rectangle's position is where its pivot lands, and the pivot is given from the
        // rectangle's own corner. Half the length and half the thickness therefore turn the bar
        // about its middle at the given centre. Thickness follows the cloth's height, not the
        // bar's length.
        Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, length, height * 0.2f), new Vector2(length / 2, height * 0.1f), angle, edge);
        Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, length, height * 0.08f), new Vector2(length / 2, height * 0.04f), angle, core);
    }

    private static void Circle(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        Raylib.DrawCircleV(Centre(s), s.Width / 2, T(White, tint));
    }

    /// <summary>
    /// Full rounding makes the short ends half circles, and the whole rectangle is used rather than
    /// a square, so the bar stretches with its image.
    /// </summary>
    private static void Bar(Rectangle r, Engine.Color tint) => Raylib.DrawRectangleRounded(r, 1f, 12, T(White, tint));

    private static void Gear(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var c = Centre(s);
        var radius = s.Width * 0.36f;
        var color = T(Ink, tint);
        // Each bar crosses the whole gear and so makes two opposite teeth: eight bars 22.5 degrees
        // apart cover a half turn and give sixteen. Changing the number of bars means changing the
        // step to 180 divided by it.
        for (var i = 0; i < 8; i++)
        {
            var tooth = new Rectangle(c.X, c.Y, s.Width * 0.16f, s.Width * 0.96f);
            Raylib.DrawRectanglePro(tooth, new Vector2(tooth.Width / 2, tooth.Height / 2), i * 22.5f, color);
        }
        Raylib.DrawCircleV(c, radius, color);
        // The hub is a painted disc, not a hole: it shows the image's colour rather than what lies
        // behind the icon.
        Raylib.DrawCircleV(c, radius * 0.42f, T(White, tint));
    }

    private static void Close(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var c = Centre(s);
        var bar = new Rectangle(c.X, c.Y, s.Width * 0.9f, s.Width * 0.2f);
        Raylib.DrawRectanglePro(bar, new Vector2(bar.Width / 2, bar.Height / 2), 45, T(Ink, tint));
        Raylib.DrawRectanglePro(bar, new Vector2(bar.Width / 2, bar.Height / 2), -45, T(Ink, tint));
    }

    private static void Play(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        Tri(new Vector2(s.X + s.Width * 0.22f, s.Y + s.Height * 0.1f), new Vector2(s.X + s.Width * 0.22f, s.Y + s.Height * 0.9f),
            new Vector2(s.X + s.Width * 0.9f, s.Y + s.Height * 0.5f), T(White, tint));
    }

    private static void Back(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(White, tint);
        Tri(new Vector2(s.X + s.Width * 0.08f, s.Y + s.Height * 0.5f), new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.12f),
            new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.88f), color);
        // The shaft starts at 45 % of the width, inside the arrowhead that ends at 50 %, so no
        // seam shows between them.
        Raylib.DrawRectangleRec(new Rectangle(s.X + s.Width * 0.45f, s.Y + s.Height * 0.38f, s.Width * 0.47f, s.Height * 0.24f), color);
    }

    private static void Plus(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(White, tint);
        var t = s.Width * 0.24f;
        Raylib.DrawRectangleRounded(new Rectangle(s.X + (s.Width - t) / 2, s.Y + s.Height * 0.1f, t, s.Height * 0.8f), 0.5f, 6, color);
        Raylib.DrawRectangleRounded(new Rectangle(s.X + s.Width * 0.1f, s.Y + (s.Height - t) / 2, s.Width * 0.8f, t), 0.5f, 6, color);
    }

    private static void Check(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(new RColor(70, 190, 90, 255), tint);
        var a = new Vector2(s.X + s.Width * 0.12f, s.Y + s.Height * 0.52f);
        var b = new Vector2(s.X + s.Width * 0.4f, s.Y + s.Height * 0.8f);
        var c = new Vector2(s.X + s.Width * 0.9f, s.Y + s.Height * 0.2f);
        Raylib.DrawLineEx(a, b, s.Width * 0.16f, color);
        Raylib.DrawLineEx(b, c, s.Width * 0.16f, color);
        // Thick lines end square, which leaves a notch on the outside of the bend. A disc of half
        // the line's thickness at the shared point fills it.
        Raylib.DrawCircleV(b, s.Width * 0.08f, color);
    }

    private static void Lock(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var c = Centre(s);
        // Angles run clockwise on screen from the right, so 180 to 360 is the upper half ring. Its
        // centre is level with the body's top edge, so both ends of the shackle meet the body.
        Raylib.DrawRing(new Vector2(c.X, s.Y + s.Height * 0.4f), s.Width * 0.2f, s.Width * 0.3f, 180, 360, 24, T(Ink, tint));
        Raylib.DrawRectangleRounded(new Rectangle(s.X + s.Width * 0.18f, s.Y + s.Height * 0.4f, s.Width * 0.64f, s.Height * 0.52f), 0.25f, 6, T(Gold, tint));
        Raylib.DrawCircleV(new Vector2(c.X, s.Y + s.Height * 0.62f), s.Width * 0.07f, T(Ink, tint));
    }

    private static void Heart(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(new RColor(236, 72, 96, 255), tint);
        var radius = s.Width * 0.26f;
        Raylib.DrawCircleV(new Vector2(s.X + s.Width * 0.3f, s.Y + s.Height * 0.36f), radius, color);
        Raylib.DrawCircleV(new Vector2(s.X + s.Width * 0.7f, s.Y + s.Height * 0.36f), radius, color);
        // The upper corners lie just inside the outer edges of the two discs at that height, so
        // the sides run on from the lobes without a step, and the triangle fills the space between
        // them.
        Tri(new Vector2(s.X + s.Width * 0.06f, s.Y + s.Height * 0.44f), new Vector2(s.X + s.Width * 0.94f, s.Y + s.Height * 0.44f),
            new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.92f), color);
    }

    private static void Sword(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var c = Centre(s);
        var blade = new Rectangle(c.X, c.Y, s.Width * 0.14f, s.Width * 0.8f);
        // The pivot is 60 % of the way down the blade and sits at the square's centre; a turn of
        // 45 degrees clockwise points the tip to the upper right.
        Raylib.DrawRectanglePro(blade, new Vector2(blade.Width / 2, blade.Height * 0.6f), 45, T(new RColor(210, 220, 235, 255), tint));
        var guard = new Rectangle(c.X, c.Y, s.Width * 0.42f, s.Width * 0.1f);
        // A negative pivot offset places the guard below the pivot before turning. With the same
        // centre and angle as the blade it lands across it, 12 to 22 % of the side behind the
        // centre, and the blade's last 10 % shows beyond it as the grip.
        Raylib.DrawRectanglePro(guard, new Vector2(guard.Width / 2, -s.Width * 0.12f), 45, T(GoldDark, tint));
    }

    private static void Speaker(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(Ink, tint);
        Raylib.DrawRectangleRec(new Rectangle(s.X + s.Width * 0.1f, s.Y + s.Height * 0.36f, s.Width * 0.2f, s.Height * 0.28f), color);
        Tri(new Vector2(s.X + s.Width * 0.25f, s.Y + s.Height * 0.5f), new Vector2(s.X + s.Width * 0.55f, s.Y + s.Height * 0.12f),
            new Vector2(s.X + s.Width * 0.55f, s.Y + s.Height * 0.88f), color);
        var c = new Vector2(s.X + s.Width * 0.55f, s.Y + s.Height * 0.5f);
        // The arcs open to the right, 50 degrees either side of level, around the middle of the
        // cone's wide end. That centre is what keeps them in line with the cone, and the outer arc
        // reaches 93 % of the width.
        Raylib.DrawRing(c, s.Width * 0.18f, s.Width * 0.24f, -50, 50, 16, color);
        Raylib.DrawRing(c, s.Width * 0.32f, s.Width * 0.38f, -50, 50, 16, color);
    }

    private static void Note(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(Ink, tint);
        Raylib.DrawCircleV(new Vector2(s.X + s.Width * 0.32f, s.Y + s.Height * 0.76f), s.Width * 0.16f, color);
        // The stem ends level with the middle of the head and overlaps its right side, so the two
        // join; the tail below starts from the stem's right edge at 50 %.
        Raylib.DrawRectangleRec(new Rectangle(s.X + s.Width * 0.42f, s.Y + s.Height * 0.12f, s.Width * 0.08f, s.Height * 0.64f), color);
        Tri(new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.12f), new Vector2(s.X + s.Width * 0.86f, s.Y + s.Height * 0.28f),
            new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.4f), color);
    }

    private static void Vibration(Rectangle r, Engine.Color tint)
    {
        var s = Square(r);
        var color = T(Ink, tint);
        Raylib.DrawRectangleRounded(new Rectangle(s.X + s.Width * 0.32f, s.Y + s.Height * 0.12f, s.Width * 0.36f, s.Height * 0.76f), 0.3f, 6, color);
        // Runs twice, with side at -1 and then 1, to centre the two marks at 18 % and 82 % of the
        // width, clear of the body between 32 % and 68 %.
        for (var side = -1; side <= 1; side += 2)
            Raylib.DrawRectangleRec(new Rectangle(s.X + s.Width * (0.5f + side * 0.32f) - s.Width * 0.03f, s.Y + s.Height * 0.3f, s.Width * 0.06f, s.Height * 0.4f), color);
    }
}
