using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

public static class FdSpriteExtensions
{
    /// <summary>
    /// A new picture of the same region over a pixel copy of the picture's texture, pivot at the centre.
    /// A picture without a texture (one the host draws by name) gives a new picture of that name.
    /// </summary>
    public static Sprite Duplicate(this Sprite sprite)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if (sprite.texture is null) return new Sprite { name = sprite.name, rect = sprite.rect, pivot = centre };
        return Sprite.Create(sprite.texture.Duplicate(), sprite.rect, centre, sprite.name);
    }
}
