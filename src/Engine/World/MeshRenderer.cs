using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Draws a primitive of <see cref="size"/> (before the object's scale) centred on its object.
/// <see cref="material"/> is the first material slot, <see cref="extraMaterials"/> the others; materials
/// are shared objects, so renderers holding one material change colour together.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    public Vector3 size = Vector3.One;
    public Material? material;
    public Material?[] extraMaterials = [];
    public bool castShadows = true;

    /// <summary>Every slot, <see cref="material"/> first. Setting it replaces all slots.</summary>
    public Material?[] materials
    {
        get
        {
            var all = new Material?[1 + extraMaterials.Length];
            all[0] = material;
            extraMaterials.CopyTo(all, 1);
            return all;
        }
        set
        {
            material = value.Length > 0 ? value[0] : null;
            extraMaterials = value.Length > 1 ? value[1..] : [];
        }
    }

    public int materialCount => 1 + extraMaterials.Length;

    /// <summary>The material in <paramref name="slot"/>, without copying the slots.</summary>
    public Material? GetMaterial(int slot) => slot == 0 ? material : slot > 0 && slot <= extraMaterials.Length ? extraMaterials[slot - 1] : null;

    /// <summary>A world-space box around the drawn shape (ignoring rotation).</summary>
    public Bounds bounds => new(transform.position, Vector3.Abs(size * transform.lossyScale));
}
