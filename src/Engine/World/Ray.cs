using System.Numerics;

namespace Fendrel.Engine;

/// <summary>A half-line from <see cref="origin"/> along the unit <see cref="direction"/>.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
