using Fendrel.Engine;

namespace Fendrel.PlayKit;

public static class FdTextureExtensions
{
    /// <summary>A new texture of the same size, name and pixels.</summary>
    public static Texture Duplicate(this Texture texture)
    {
        var copy = new Texture(texture.width, texture.height, texture.name);
        copy.SetPixels(texture.GetPixels());
        copy.Apply();
        return copy;
    }

    /// <summary>A readable copy. Our textures keep their pixels in memory, so the pixels are read back directly.</summary>
    public static Texture DuplicateReadable(this Texture texture) => texture.Duplicate();

    /// <summary>Every pixel exactly equal to <paramref name="color"/> becomes <paramref name="colorReplace"/>.</summary>
    public static void ReplaceColor(this Texture texture, Color color, Color colorReplace)
    {
        var pixels = texture.GetPixels();
        for (var i = 0; i < pixels.Length; i++)
            if (pixels[i] == color) pixels[i] = colorReplace;
        texture.SetPixels(pixels);
        texture.Apply();
    }
}
