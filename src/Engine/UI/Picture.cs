namespace Fendrel.Engine;

/// <summary>
/// A picture drawn from shapes, in a box placed in the image's rectangle: the largest centred box of
/// <see cref="aspect"/> (width over height), or the whole rectangle when the aspect is 0.
/// </summary>
public sealed class Picture
{
    public float aspect = 1f;
    public PictureShape[] shapes = [];
}
