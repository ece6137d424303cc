/*
 * Ties a named node of the tree to its Transform and an ordered component list. Parent and child
 * links live in the transforms, so walks up and down the tree go through them and back to their
 * objects. Lookups pass over components marked destroyed, which may still be in the list.
 * Activation and waking are handed to the engine, and only once the object has a scene; until then
 * changes are merely stored.
 */
namespace Fendrel.Engine;

/// <summary>
/// An object of the scene tree: a name, tag, layer, active flag, a transform and ordered components.
/// An object made with <c>new</c> is detached (a template or a tree being built); it joins the scene
/// through <see cref="Engine.Instantiate(SceneObject, Transform?)"/>, <see cref="Scene.Add"/> or
/// <see cref="Engine.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public string name;
    public string tag = "Untagged";
    public int layer;

    public SceneObject(string name = "Object", bool isRectTransform = false)
    {
        this.name = name;
        transform = isRectTransform ? new RectTransform() : new Transform();
        transform.Attach(this);
        // The transform is also the first entry of the list, so type lookups find it like any
        // other component.
        _components.Add(transform);
    }

    public Transform transform { get; }
    public Scene? scene { get; internal set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy { get; internal set; }
    public bool isDestroyed { get; internal set; }
    internal bool IsDestroyQueued { get; set; }
    internal bool SurvivesSceneLoad { get; set; }
    public IReadOnlyList<Component> components => _components;
    public SceneObject? parent => transform.parent?.sceneObject;

    public void SetActive(bool value)
    {
        // Setting the same value again must not trigger a refresh. The new flag is stored before
        // the engine is called, and a detached object only keeps the flag.
        if (_activeSelf == value) return;
        _activeSelf = value;
        scene?.Engine.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new ArgumentException($"cannot create {type.Name}")));

    /// <summary>
    /// The other overloads end here. Attaching comes before waking, so the component already knows
    /// its object and is in the list when the engine wakes it. On a detached or inactive object it
    /// is attached and listed without being woken.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform) throw new ArgumentException("an object has exactly one transform");
        component.Attach(this);
        // A component added to a destroyed object is marked destroyed at once, so lookups never
        // return it.
        if (isDestroyed) component.MarkDestroyed();
        _components.Add(component);
        if (scene is not null && activeInHierarchy) scene.Engine.AwakeComponents([component]);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Appends without clearing: a list of 2 entries and an object with 3 matches end as 5.
    /// CollectInChildren relies on this to fill one list from a whole tree.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    /// <summary>Depth first, this object first, then children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, even if children have their own
        // flag set.
        if (!includeInactive && !IsActiveForSearch) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveForSearch) return;
        GetComponents(results);
        foreach (var child in transform.children) child.sceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the downward searches, ignores active flags.
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Detached trees have no hierarchy state yet: search them by their own flags.
    private bool IsActiveForSearch => scene is null ? _activeSelf : activeInHierarchy;

    public bool CompareTag(string other) => tag == other;

    public override string ToString() => name;
}
