using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A steady back-and-forth turn of an object about its own position, for the host to draw: wings that beat,
/// a flag that flutters. <see cref="angle"/> (degrees) swings within ±<see cref="degrees"/> about
/// <see cref="axis"/> (in the object's own space), <see cref="frequency"/> times a second, on game time.
/// It moves nothing the game reads: the object's transform stays where the template put it.
/// </summary>
public sealed class Sway : Behaviour
{
    public Vector3 axis = Vector3.UnitZ;
    public float degrees = 20f;
    public float frequency = 1f;

    /// <summary>Where in its cycle the swing starts, 0 to 1.</summary>
    public float phase;

    private float _time;

    public float angle { get; private set; }

    protected internal override void LateUpdate()
    {
        _time += Time.deltaTime;
        angle = degrees * MathF.Sin(MathF.Tau * (frequency * _time + phase));
    }
}
