using System.Numerics;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// A mesh's vertices and triangles kept on this side, with each triangle's plane, so that the triangles of an
/// instance facing away from the eye can be left out before the driver sees them, and the rest written out
/// placed and lit (<see cref="FrontFaceWriter"/>).
/// A triangle faces the eye when the eye lies on the front side of its plane; placing a mesh by any affine
/// matrix keeps that true, with the sides swapped when the placement mirrors, so the test is made once per
/// instance in the mesh's own space: the eye taken there by the placement's adjugate (the inverse times its
/// determinant, which needs no division and carries the mirroring in its sign).
/// </summary>
internal sealed unsafe class MeshFaces
{
    public MeshFaces(Mesh mesh)
    {
        var positions = mesh.VerticesAs<Vector3>();
        Positions = positions.ToArray();
        Normals = mesh.Normals is null ? new Vector3[Positions.Length] : mesh.NormalsAs<Vector3>().ToArray();
        Colours = new Vector4[Positions.Length];
        var colours = mesh.Colors is null ? default : mesh.ColorsAs<byte>();
        for (var i = 0; i < Colours.Length; i++)
        {
            Colours[i] = colours.IsEmpty
                ? Vector4.One
                : new Vector4(colours[i * 4], colours[i * 4 + 1], colours[i * 4 + 2], colours[i * 4 + 3]) / 255f;
        }
        var indices = mesh.Indices is null ? default : mesh.IndicesAs<ushort>();
        Triangles = new int[mesh.TriangleCount * 3];
        for (var i = 0; i < Triangles.Length; i++) Triangles[i] = indices.IsEmpty ? i : indices[i];
        Planes = new Vector4[mesh.TriangleCount];
        for (var t = 0; t < Planes.Length; t++)
        {
            Vector3 a = Positions[Triangles[t * 3]], b = Positions[Triangles[t * 3 + 1]], c = Positions[Triangles[t * 3 + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            Planes[t] = new Vector4(normal, Vector3.Dot(normal, a));
        }
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>Each vertex's own colour, white where the mesh has none.</summary>
    public Vector4[] Colours { get; }

    /// <summary>Three vertex indices a triangle, wound anticlockwise seen from its front.</summary>
    public int[] Triangles { get; }

    /// <summary>Each triangle's plane in the mesh's space: its (unnormalised) normal and that normal's dot with a corner.</summary>
    public Vector4[] Planes { get; }

    public int TriangleCount => Planes.Length;

    public int VertexCount => Positions.Length;

    /// <summary>True when triangle <paramref name="triangle"/>, placed as <paramref name="view"/> says, faces the eye.</summary>
    public bool Faces(int triangle, in InstanceView view)
    {
        var plane = Planes[triangle];
        return plane.X * view.Eye.X + plane.Y * view.Eye.Y + plane.Z * view.Eye.Z > plane.W * view.Determinant;
    }
}

/// <summary>
/// One placed instance as the culling and the lighting need it: the rows of its placement's upper 3 x 3 turned
/// into cofactors (which carry normals as the inverse transpose does, up to the determinant), the determinant,
/// and the eye in the mesh's space scaled by that determinant.
/// </summary>
internal readonly struct InstanceView
{
    public readonly Vector3 X, Y, Z, Origin;
    public readonly Vector3 CofactorX, CofactorY, CofactorZ;
    public readonly float Determinant;
    public readonly Vector3 Eye;

    /// <param name="packed">An instance as <see cref="LitShader.Pack"/> makes it: the placement transposed, a colour in its bottom row.</param>
    public InstanceView(in Matrix4x4 packed, Vector3 eye)
    {
        X = new Vector3(packed.M11, packed.M21, packed.M31);
        Y = new Vector3(packed.M12, packed.M22, packed.M32);
        Z = new Vector3(packed.M13, packed.M23, packed.M33);
        Origin = new Vector3(packed.M14, packed.M24, packed.M34);
        CofactorX = Vector3.Cross(Y, Z);
        CofactorY = Vector3.Cross(Z, X);
        CofactorZ = Vector3.Cross(X, Y);
        Determinant = Vector3.Dot(X, CofactorX);
        var toEye = eye - Origin;
        Eye = new Vector3(Vector3.Dot(toEye, CofactorX), Vector3.Dot(toEye, CofactorY), Vector3.Dot(toEye, CofactorZ));
    }

    public Vector3 Place(Vector3 p) => Origin + p.X * X + p.Y * Y + p.Z * Z;

    /// <summary>A mesh normal turned as the placement turns the surface, of unit length, outward even when the placement mirrors.</summary>
    public Vector3 Turn(Vector3 n)
    {
        var turned = Vector3.Normalize(n.X * CofactorX + n.Y * CofactorY + n.Z * CofactorZ);
        return Determinant < 0f ? -turned : turned;
    }
}
