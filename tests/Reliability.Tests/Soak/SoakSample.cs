namespace Fendrel.Reliability.Tests;

/// <summary>One game minute of the soak: managed memory after a full collection, what lives in the scene, the army.</summary>
public readonly record struct SoakSample(int minute, double memoryMb, int sceneObjects, int unitObjects, int tweens, int allies, int enemies, int level)
{
    /// <summary>Objects that belong to no unit: menus, labels, effects, projectiles; these must not pile up.</summary>
    public int otherObjects => sceneObjects - unitObjects;

    public override string ToString() =>
        $"minute {minute}: {memoryMb:F1} MB, {sceneObjects} objects ({unitObjects} in units), {tweens} tweens, {allies} allies, {enemies} enemies, level {level}";
}
