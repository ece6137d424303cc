namespace Fendrel.Engine;

/// <summary>The live object tree of an engine: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public string name { get; internal set; } = "Untitled";
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Brings a detached tree into the scene and runs its creation steps.</summary>
    public SceneObject Add(SceneObject detachedRoot, Transform? parent = null)
    {
        Engine.AddTree(detachedRoot, parent);
        return detachedRoot;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in scene order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            if (root.isDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by its path from a root, e.g. "Canvas/InGame/Shop".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.name != rootName || root.isDestroyed) continue;
            if (slash < 0) return root;
            var found = root.transform.Find(path[(slash + 1)..]);
            if (found is not null) return found.sceneObject;
        }
        return null;
    }
}
