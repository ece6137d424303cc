using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>Colour and material shortcuts over every material slot of a renderer. Empty slots are skipped.</summary>
public static class FdRendererExtensions
{
    /// <summary>The alpha of the first material's colour; 0 without one.</summary>
    public static float GetOpacity(this MeshRenderer renderer) => renderer.material?.color.a ?? 0f;

    /// <summary>Sets the alpha of every material's colour, keeping red, green and blue.</summary>
    public static void SetOpacity(this MeshRenderer renderer, float a)
    {
        for (var slot = 0; slot < renderer.materialCount; slot++)
            if (renderer.GetMaterial(slot) is { } material) material.color = material.color.WithAlpha(a);
    }

    public static void SetColor(this MeshRenderer renderer, Color colour)
    {
        for (var slot = 0; slot < renderer.materialCount; slot++)
            if (renderer.GetMaterial(slot) is { } material) material.color = colour;
    }

    /// <summary>Puts <paramref name="material"/> in every slot; the number of slots stays.</summary>
    public static void ChangeAllMaterial(this MeshRenderer renderer, Material material)
    {
        renderer.material = material;
        Array.Fill(renderer.extraMaterials, material);
    }
}
