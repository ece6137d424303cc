namespace Fendrel.Engine;

/// <summary>Shows a texture as it is, for instance the frames of a video.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
}
