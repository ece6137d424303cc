namespace Fendrel.Engine;

/// <summary>Copies an object tree into a detached tree, remapping references that point inside it.</summary>
internal static class SceneObjectCloner
{
    public static SceneObject Clone(SceneObject source, Dictionary<object, object>? map) =>
        throw new NotImplementedException();
}
