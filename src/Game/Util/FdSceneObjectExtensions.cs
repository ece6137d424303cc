using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.PlayKit;

/// <summary>Look-ups by name and small edits on scene objects. Names are compared exactly.</summary>
public static class FdSceneObjectExtensions
{
    /// <summary>The first direct child named <paramref name="n"/>; none (with an error logged when <paramref name="assert"/>) otherwise.</summary>
    public static SceneObject? GetChildObjectByName(this SceneObject obj, string n, bool assert = true)
    {
        foreach (var child in obj.transform.children)
            if (!child.sceneObject.isDestroyed && child.sceneObject.name == n) return child.sceneObject;
        return Missing(obj, n, assert);
    }

    /// <summary>The first descendant named <paramref name="n"/>, depth first: a child's subtree before its next sibling.</summary>
    public static SceneObject? GetChildObjectByNameRec(this SceneObject obj, string n, bool assert = true) =>
        FindRec(obj.transform, n) ?? Missing(obj, n, assert);

    /// <summary>Every descendant named <paramref name="n"/>, depth first, without searching below a match.</summary>
    public static List<SceneObject> GetChildObjectsByNameRec(this SceneObject obj, string n, bool assert = true)
    {
        var found = new List<SceneObject>();
        CollectRec(obj.transform, n, found);
        if (found.Count == 0) Missing(obj, n, assert);
        return found;
    }

    /// <summary>The first direct child whose name starts with <paramref name="n"/>.</summary>
    public static SceneObject? GetChildObjectByNameStart(this SceneObject obj, string n, bool assert = true)
    {
        foreach (var child in obj.transform.children)
            if (!child.sceneObject.isDestroyed && child.sceneObject.name.StartsWith(n, StringComparison.Ordinal)) return child.sceneObject;
        return Missing(obj, n, assert);
    }

    /// <summary>A new empty child named <paramref name="n"/>.</summary>
    public static SceneObject AddChildObject(this SceneObject obj, string n) => AddChild(obj, new SceneObject(n));

    /// <summary>A new interface child named <paramref name="n"/> at the parent's origin, unscaled, of size (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static SceneObject AddChildObjectRT(this SceneObject obj, string n, float x, float y)
    {
        var child = AddChild(obj, new SceneObject(n, isRectTransform: true));
        var rect = (RectTransform)child.transform;
        rect.localPosition = Vector3.Zero;
        rect.localScale = Vector3.One;
        rect.sizeDelta = new Vector2(x, y);
        return child;
    }

    /// <summary>Sets the layer of the object and of all its descendants.</summary>
    public static void SetLayerRec(this SceneObject obj, int layer)
    {
        obj.layer = layer;
        foreach (var child in obj.transform.children) child.sceneObject.SetLayerRec(layer);
    }

    /// <summary>Puts <paramref name="material"/> in every slot of every renderer of the object and of its active descendants.</summary>
    public static void ChangeAllMaterial(this SceneObject obj, Material material)
    {
        foreach (var component in obj.components)
            if (component is MeshRenderer renderer) renderer.ChangeAllMaterial(material);
        foreach (var child in obj.transform.children)
            foreach (var renderer in child.sceneObject.GetComponentsInChildren<MeshRenderer>())
                renderer.ChangeAllMaterial(material);
    }

    /// <summary>
    /// Every image and text of the object and of its active descendants finishes its running tweens, then fades
    /// its alpha to <paramref name="fade"/> over <paramref name="time"/> seconds.
    /// </summary>
    public static void FadeAll(this SceneObject obj, float fade, float time)
    {
        foreach (var component in obj.components)
            if (component is Image or Text) Fade((Graphic)component, fade, time);
        foreach (var child in obj.transform.children)
            foreach (var graphic in child.sceneObject.GetComponentsInChildren<Graphic>())
                if (graphic is Image or Text) Fade(graphic, fade, time);
    }

    /// <summary>The <typeparamref name="T"/> components of the active descendants, without those on the object itself.</summary>
    public static List<T> GetComponentsInChildrenOnly<T>(this SceneObject obj) where T : class
    {
        var all = obj.GetComponentsInChildren<T>();
        all.RemoveAll(c => c is Component component && component.sceneObject == obj);
        return all;
    }

    private static void Fade(Graphic graphic, float fade, float time)
    {
        if (graphic.isDestroyed) return;
        Tweens.Complete(graphic);
        graphic.FadeTo(fade, time);
    }

    private static SceneObject AddChild(SceneObject parent, SceneObject child)
    {
        if (parent.scene is { } scene) scene.Add(child, parent.transform);
        else child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    private static SceneObject? FindRec(Transform t, string n)
    {
        foreach (var child in t.children)
        {
            if (child.sceneObject.isDestroyed) continue;
            if (child.sceneObject.name == n) return child.sceneObject;
            var below = FindRec(child, n);
            if (below is not null) return below;
        }
        return null;
    }

    private static void CollectRec(Transform t, string n, List<SceneObject> found)
    {
        foreach (var child in t.children)
        {
            if (child.sceneObject.isDestroyed) continue;
            if (child.sceneObject.name == n) found.Add(child.sceneObject);
            else CollectRec(child, n, found);
        }
    }

    private static SceneObject? Missing(SceneObject obj, string n, bool assert)
    {
        if (assert) Log.Error(obj.name + " do not have object " + n);
        return null;
    }
}
