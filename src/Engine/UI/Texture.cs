namespace Fendrel.Engine;

/// <summary>A readable picture in memory. Changes made with the pixel setters show after <see cref="Apply"/>.</summary>
public sealed class Texture
{
    private readonly Color[] _pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture of {width} x {height} has no pixels");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color[width * height];
    }

    public string name;
    public int width { get; }
    public int height { get; }

    /// <summary>Grows by one at each <see cref="Apply"/>, so a renderer knows when to upload the pixels again.</summary>
    public int version { get; private set; }

    /// <summary>A copy of the pixels, row by row from the bottom row up.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"{name}: {pixels.Length} pixels given for a texture of {width} x {height}", nameof(pixels));
        pixels.CopyTo(_pixels, 0);
    }

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>The pixels without copying, for a renderer's upload.</summary>
    public ReadOnlySpan<Color> PixelData => _pixels;

    public void Apply() => version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"{name}: pixel ({x}, {y}) is outside {width} x {height}");
        return y * width + x;
    }
}
