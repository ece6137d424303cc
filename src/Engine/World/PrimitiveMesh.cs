namespace Fendrel.Engine;

/// <summary>The shapes a renderer can draw.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
