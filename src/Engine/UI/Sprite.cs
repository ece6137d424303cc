using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A picture: a region of a texture with a pivot, or, without a texture, a named picture that the host
/// draws itself (coins, chest, icons).
/// </summary>
public sealed class Sprite
{
    public string name = "";
    public Texture? texture;
    public Rect rect;
    public Vector2 pivot = new(0.5f, 0.5f);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, string? name = null) =>
        new() { texture = texture, rect = rect, pivot = pivot, name = name ?? texture.name };

    public static Sprite Named(string name) => new() { name = name };

    public override string ToString() => name;
}
