/*
 * Get answers from the cache while an entry's version matches the texture's; otherwise Convert
 * fills the shared staging buffer and the result overwrites the GPU texture in place or replaces
 * it. The cache owns the GPU textures it hands out, so a caller must not unload one or hold it
 * past a later Get that replaces it, or past Dispose.
 */
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures, uploaded again when a texture's version changes, and the atlas of content pictures
/// drawn at the sizes they show at.
/// </summary>
internal sealed unsafe class TextureCache(Engine.Logger log) : IDisposable
{
    private readonly Dictionary<Engine.Texture, (Texture2D gpu, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Grows to the largest texture converted and is then reused, so it may be longer than the
    /// current one needs.
    /// </summary>
    private byte[] _staging = [];

    public PictureAtlas Pictures { get; } = new(log);

    public Texture2D Get(Engine.Texture texture)
    {
        // On a miss, entry is the default value, so a GPU id of 0 below means nothing has been
        // uploaded yet.
        if (_uploaded.TryGetValue(texture, out var entry) && entry.version == texture.version) return entry.gpu;
        var pixels = Convert(texture);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // An upload in place needs equal dimensions; after a resize the old GPU texture is
            // unloaded first, or it would leak.
            if (entry.gpu.Id != 0 && entry.gpu.Width == texture.width && entry.gpu.Height == texture.height)
            {
                Raylib.UpdateTexture(entry.gpu, p);
            }
            else
            {
                if (entry.gpu.Id != 0) Raylib.UnloadTexture(entry.gpu);
                entry.gpu = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(entry.gpu, TextureFilter.Bilinear);
            }
        }
        _uploaded[texture] = (entry.gpu, texture.version);
        return entry.gpu;
    }

    // Engine pixels run from the bottom row up; the GPU copy is stored top row first.
    private byte[] Convert(Engine.Texture texture)
    {
        var size = texture.width * texture.height * 4;
        if (_staging.Length < size) _staging = new byte[size];
        var source = texture.PixelData;
        for (var y = 0; y < texture.height; y++)
        {
            // With height 4, source row 0 lands in row 3 and source row 3 in row 0.
            var row = (texture.height - 1 - y) * texture.width;
            for (var x = 0; x < texture.width; x++)
            {
                var c = Colors.ToRaylib(source[y * texture.width + x]);
                var o = (row + x) * 4;
                _staging[o] = c.R;
                _staging[o + 1] = c.G;
                _staging[o + 2] = c.B;
                _staging[o + 3] = c.A;
            }
        }
        return _staging;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values) Raylib.UnloadTexture(gpu);
        _uploaded.Clear();
        Pictures.Dispose();
    }
}
