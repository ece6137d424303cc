/*
 * Links a component to its scene object, passing lookups on to that object and creation and
 * destruction to the running engine. The object-based members throw until Attach has run, and the
 * static ones throw when Engine.Require finds no engine.
 */
using System.Numerics;

namespace Fendrel.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    // Kept beside the object: the frame reads transforms of thousands of components.
    private Transform? _transform;

    public SceneObject sceneObject => _sceneObject ?? throw NotAttached();
    public Transform transform => _transform ?? throw NotAttached();
    public string name => sceneObject.name;
    public string tag => sceneObject.tag;
    public bool isDestroyed { get; private set; }
    internal bool IsAwakened { get; set; }

    internal void Attach(SceneObject owner)
    {
        // Both fields are set together, so the cached transform matches the owner.
        _sceneObject = owner;
        _transform = owner.transform;
    }

    private InvalidOperationException NotAttached() => new($"{GetType().Name} is not attached to an object");
    /// <summary>
    /// Sets only the flag and keeps the owner, so sceneObject and transform can still be read after
    /// destruction.
    /// </summary>
    internal void MarkDestroyed() => isDestroyed = true;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string other) => sceneObject.tag == other;

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Engine.Require.Instantiate(template, parent);

    /// <summary>
    /// Position and rotation are in world space; with a parent the engine converts them to the
    /// parent's local space.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Require.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Clones the template's whole object and returns the copy's counterpart of this component.
    /// </summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Engine.Require.Instantiate(template, parent);

    /// <summary>
    /// Queued until the end of the frame for an object in the scene; DestroyImmediate does not
    /// wait.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delay = 0f) => Engine.Require.Destroy(obj, delay);
    public static void Destroy(Component? component) => Engine.Require.Destroy(component);
    public static void DestroyImmediate(SceneObject? obj) => Engine.Require.DestroyImmediate(obj);
    public static void DontDestroyOnLoad(SceneObject obj) => Engine.Require.DontDestroyOnLoad(obj);

    /// <summary>
    /// Reads the field, not the property, so an unattached component can be printed without
    /// throwing.
    /// </summary>
    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.name} ({GetType().Name})";
}
