namespace Fendrel.Engine;

public static class ExistenceExtensions
{
    /// <summary>False for null and for a destroyed object or component.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>False for null, for a destroyed component and for a component whose object is destroyed.</summary>
    public static bool IsAlive(this Component? component) =>
        component is not null && !component.isDestroyed && !component.sceneObject.isDestroyed;
}
