namespace Fendrel.Engine;

/// <summary>
/// The switched-on cameras and virtual cameras of an engine, kept as they are enabled and disabled, so the
/// main camera and the live framing are found without walking the scene. Ties go to the first in scene order.
/// </summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<VirtualCamera> _virtualCameras = [];

    public void Add(Camera camera) => _cameras.Add(camera);
    public void Remove(Camera camera) => _cameras.Remove(camera);
    public void Add(VirtualCamera camera) => _virtualCameras.Add(camera);
    public void Remove(VirtualCamera camera) => _virtualCameras.Remove(camera);

    /// <summary>The first enabled camera on an active object, in scene order.</summary>
    public Camera? Main()
    {
        Camera? first = null;
        foreach (var camera in _cameras)
            if (Live(camera) && (first is null || IsBefore(camera.transform, first.transform))) first = camera;
        return first;
    }

    /// <summary>The enabled virtual camera with the highest priority; on a tie, the first in scene order.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var v in _virtualCameras)
        {
            if (!Live(v)) continue;
            if (best is null || v.priority > best.priority || (v.priority == best.priority && IsBefore(v.transform, best.transform))) best = v;
        }
        return best;
    }

    private static bool Live(Behaviour b) => b.isActiveAndEnabled && !b.isDestroyed && !b.sceneObject.isDestroyed;

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in a depth-first walk of the scene, parents first.</summary>
    internal static bool IsBefore(Transform a, Transform b)
    {
        if (a == b) return false;
        int depthA = Depth(a), depthB = Depth(b);
        while (depthA > depthB) { a = a.parent!; depthA--; if (a == b) return false; }
        while (depthB > depthA) { b = b.parent!; depthB--; if (b == a) return true; }
        while (a.parent != b.parent)
        {
            a = a.parent!;
            b = b.parent!;
        }
        return IndexAmongSiblings(a) < IndexAmongSiblings(b);
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        return depth;
    }

    private static int IndexAmongSiblings(Transform t)
    {
        if (t.parent is { } parent)
        {
            var children = parent.children;
            for (var i = 0; i < children.Count; i++)
                if (children[i] == t) return i;
            return -1;
        }
        var roots = t.sceneObject.scene?.RootObjects;
        if (roots is null) return int.MaxValue;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i] == t.sceneObject) return i;
        return int.MaxValue;
    }
}
