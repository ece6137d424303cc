namespace Fendrel.Engine;

public static class ExistenceExtensions
{
    /// <summary>False for null and for a destroyed object or component.</summary>
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>False for null, for a destroyed component and for a component whose object is destroyed.</summary>
    // Destroying an object marks each of its components, and one added to it afterwards is born destroyed, so
    // the component alone tells: a crowd's units test their targets every frame without reaching their objects.
    public static bool IsAlive(this Component? component) => component is not null && !component.isDestroyed;
}
