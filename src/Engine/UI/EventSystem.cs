using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Lays out the canvases and routes the pointer to them, once per frame before the behaviours' updates.
/// A press goes to the top-most press-catching graphic under the pointer (the last drawn: later siblings and
/// children over earlier ones, screen canvases over world canvases, higher sorting order over lower) and from
/// there to the nearest switched-on widget on it or above it. A button fires when the finger lifts over the
/// button it went down on. A press that no graphic catches is a tap on the play area.
/// </summary>
public sealed class EventSystem
{
    private readonly PointerState _pointer;
    private readonly Logger _log;
    private readonly List<Canvas> _registered = [];
    private readonly List<Canvas> _roots = [];
    private Selectable? _pressed;
    private Ordered[] _ordering = new Ordered[64];

    // The camera of the canvas being laid out, and whether it can be seen at all.
    private bool _seen;
    private Camera? _camera;
    private ScreenProjection _projection;
    private int _layoutPass, _projectionFrame = -1;

    // The world placement of the last grandparent of a root canvas seen in this pass: the labels of one army share it.
    private Transform? _sharedAncestor;
    private Matrix4x4 _sharedAncestorWorld;
    private int _sharedAncestorPass = -1;

    // The root canvas of the pass: its local rectangle and world placement, for the elements that cover it.
    private Rect _rootRect;
    private Matrix4x4 _rootWorld;

    internal EventSystem(PointerState pointer, Logger log)
    {
        _pointer = pointer;
        _log = log;
    }

    public static EventSystem current => Engine.Require.EventSystem;

    /// <summary>Window size in pixels; the host sets it.</summary>
    public Vector2 screenSize { get; set; } = new(578, 1244);

    /// <summary>Raised with the screen point when a press hits no interface element.</summary>
    public event Action<Vector2>? PlayAreaTapped;

    /// <summary>The root canvases in draw order (later ones on top), as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> canvases => _roots;

    // The draw-order store is sized as canvases come, so a battle where more of them show at once sizes nothing.
    internal void Register(Canvas canvas)
    {
        if (_registered.Contains(canvas)) return;
        _registered.Add(canvas);
        if (_ordering.Length < _registered.Count) Array.Resize(ref _ordering, Math.Max(_registered.Count, _ordering.Length * 2));
        _roots.EnsureCapacity(_registered.Count);
    }

    internal void Unregister(Canvas canvas) => _registered.Remove(canvas);

    internal void Process()
    {
        _pointer.BeginFrame();
        UpdateLayout();
        if (_pressed is not null && !_pressed.IsInteractable()) Cancel();
        if (_pointer.wentDown) Press(_pointer.position);
        if (_pointer.wentUp) Release(_pointer.position);
    }

    /// <summary>Computes every element's rectangle and each root canvas's draw list. The host runs it again before drawing.</summary>
    public void UpdateLayout()
    {
        _layoutPass++;
        _roots.Clear();
        var n = 0;
        foreach (var canvas in _registered)
        {
            // A canvas shrunk to nothing shows nothing, whether it is a root or not.
            // Most are idle labels shrunk to nothing: their scale is looked at first.
            if (IsShrunkToNothing(canvas.transform) || !canvas.isActiveAndEnabled) continue;
            canvas.isRootCanvas = canvas.transform.parent?.sceneObject.GetComponentInParent<Canvas>() is not { enabled: true };
            if (!canvas.isRootCanvas) continue;
            _ordering[n++] = new Ordered(DrawKey(canvas), canvas);
        }
        SortByDrawOrder(n);
        for (var i = 0; i < n; i++) _roots.Add(_ordering[i].canvas);
        Array.Clear(_ordering, 0, n);
        foreach (var root in _roots) LayoutCanvas(root);
    }

    /// <summary>The top-most press-catching graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var c = _roots.Count - 1; c >= 0; c--)
        {
            var root = _roots[c];
            var graphics = root.graphics;
            for (var g = graphics.Count - 1; g >= 0; g--)
            {
                var graphic = graphics[g];
                if (graphic.raycastTarget && graphic.isActiveAndEnabled && Hits(graphic.rectTransform!, root, screenPoint)) return graphic;
            }
        }
        return null;
    }

    /// <summary>The widget a press on <paramref name="graphic"/> goes to: the nearest switched-on one on its object or above.</summary>
    public static Selectable? FindWidget(Graphic graphic)
    {
        for (var obj = graphic.sceneObject; obj is not null; obj = obj.parent)
        {
            var components = obj.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable { isActiveAndEnabled: true } widget) return widget;
        }
        return null;
    }

    private bool Hits(RectTransform rect, Canvas root, Vector2 screenPoint)
    {
        var scale = rect.lossyScale;
        if (scale.X == 0 || scale.Y == 0 || !CanvasProjection.TryGetCamera(root, out var camera)) return false;
        return CanvasProjection.TryScreenToLocal(rect, camera, screenPoint, screenSize, out var local) && rect.rect.Contains(local);
    }

    private void Press(Vector2 point)
    {
        var hit = Raycast(point);
        if (hit is null)
        {
            RaisePlayAreaTapped(point);
            return;
        }
        var widget = FindWidget(hit);
        if (widget is null || !widget.IsInteractable()) return;
        _pressed = widget;
        widget.isPressed = true;
        widget.ApplyTint();
    }

    private void Release(Vector2 point)
    {
        var pressed = _pressed;
        if (pressed is null) return;
        Cancel();
        var hit = Raycast(point);
        if (hit is null || FindWidget(hit) != pressed || !pressed.IsInteractable()) return;
        try { pressed.Click(); }
        catch (Exception e) { _log.Exception(e, $"press of {pressed}"); }
    }

    private void Cancel()
    {
        var pressed = _pressed!;
        _pressed = null;
        pressed.isPressed = false;
        pressed.ApplyTint();
    }

    private void RaisePlayAreaTapped(Vector2 point)
    {
        if (PlayAreaTapped is null) return;
        foreach (var listener in PlayAreaTapped.GetInvocationList())
        {
            try { ((Action<Vector2>)listener)(point); }
            catch (Exception e) { _log.Exception(e, "play area tap"); }
        }
    }

    // World canvases draw first (under the screen ones); then by sorting order; ties keep their order.
    private readonly record struct Ordered(long key, Canvas canvas);

    // A stable insertion sort: the canvases come in nearly in order frame after frame, so this is one pass.
    private void SortByDrawOrder(int n)
    {
        for (var i = 1; i < n; i++)
        {
            var item = _ordering[i];
            var j = i - 1;
            while (j >= 0 && _ordering[j].key > item.key)
            {
                _ordering[j + 1] = _ordering[j];
                j--;
            }
            _ordering[j + 1] = item;
        }
    }

    private static long DrawKey(Canvas c) => ((c.renderMode == RenderMode.ScreenSpace ? 1L : 0L) << 32) + c.sortingOrder;

    private void LayoutCanvas(Canvas root)
    {
        root.GraphicList.Clear();
        if (root.transform is not RectTransform rect) return;
        if (root.renderMode == RenderMode.ScreenSpace)
        {
            var scale = root.GetComponent<CanvasScaler>() is { enabled: true } scaler ? scaler.ScaleFactor(screenSize) : 1f;
            root.scaleFactor = scale;
            rect.DriveAsScreen(screenSize / scale, new Vector3(screenSize.X * 0.5f, screenSize.Y * 0.5f, 0f), scale);
        }
        else
        {
            root.scaleFactor = 1f;
        }
        _rootRect = rect.rect;
        _rootWorld = Transform.Placement(rect.localScale, rect.localRotation, rect.localPosition) * ParentWorld(rect.parent);
        _seen = CanvasProjection.TryGetCamera(root, out var camera);
        if (camera != _camera || _projectionFrame != _layoutPass)
        {
            _camera = camera;
            _projectionFrame = _layoutPass;
            if (camera is not null) _projection = camera.Projection();
        }
        Visit(root.sceneObject, root, ParentWorld(rect.parent), rect.rect);
    }

    // The same product as the parent's own world matrix, with the grandparent's taken once per pass. The pass
    // moves interface elements only, so a grandparent with none above it stays put while it runs.
    private Matrix4x4 ParentWorld(Transform? parent)
    {
        if (parent is null) return Matrix4x4.Identity;
        var grandparent = parent.parent;
        if (grandparent is null) return parent.localToWorldMatrix;
        if (grandparent != _sharedAncestor || _sharedAncestorPass != _layoutPass)
        {
            if (!IsOutsideInterface(grandparent)) return parent.localToWorldMatrix;
            _sharedAncestor = grandparent;
            _sharedAncestorPass = _layoutPass;
            _sharedAncestorWorld = grandparent.localToWorldMatrix;
        }
        return Transform.Placement(parent.localScale, parent.localRotation, parent.localPosition) * _sharedAncestorWorld;
    }

    private static bool IsOutsideInterface(Transform t)
    {
        for (Transform? a = t; a is not null; a = a.parent)
            if (a is RectTransform) return false;
        return true;
    }

    private static bool IsShrunkToNothing(Transform t) => t.localScale.X == 0f || t.localScale.Y == 0f;

    // Each element's world placement is its parent's times its own, so the pass walks up no chain of parents.
    // An element scaled to nothing shows nothing and catches no press: it keeps the point where it sits,
    // and it and what it holds are left out of the draw lists until it grows again.
    // The caller passes the element's own rectangle, worked out from its parent's as the pass walks down.
    private void Visit(SceneObject obj, Canvas root, in Matrix4x4 parentWorld, in Rect own)
    {
        var t = obj.transform;
        var rect = t as RectTransform;
        if (IsShrunkToNothing(t))
        {
            if (rect is not null) rect.screenRect = PointBounds(Vector3.Transform(t.localPosition, parentWorld));
            return;
        }
        var world = Transform.Placement(t.localScale, t.localRotation, t.localPosition) * parentWorld;
        if (rect is not null) rect.screenRect = ScreenBounds(own, world);
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { enabled: true, isDestroyed: false } graphic when rect is not null:
                    graphic.canvas = root;
                    root.GraphicList.Add(graphic);
                    break;
                case GridGroup { enabled: true } grid:
                    grid.Arrange();
                    break;
                case Slider slider:
                    slider.UpdateFill();
                    break;
                case Selectable widget:
                    widget.ApplyTint();
                    break;
            }
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.sceneObject.activeInHierarchy) continue;
            var childRect = child as RectTransform;
            if (childRect?.cover is { enabled: true })
                CoverRoot(childRect, own, Transform.Placement(Vector3.One, t.localRotation, t.localPosition) * parentWorld);
            childRect?.ApplyLayout(own);
            Visit(child.sceneObject, root, world, childRect?.RectIn(own) ?? Rect.zero);
        }
    }

    // An element that covers its whole canvas: the root's rectangle as its parent's local space sees it, left to
    // the parent's own scale (the placement passed leaves that out).
    private void CoverRoot(RectTransform element, in Rect parentRect, in Matrix4x4 parentWorld)
    {
        if (!Matrix4x4.Invert(parentWorld, out var toParent)) return;
        var toLocal = _rootWorld * toParent;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i is 0 or 1 ? _rootRect.xMin : _rootRect.xMax, i is 1 or 2 ? _rootRect.yMax : _rootRect.yMin, 0f);
            var p = Vector3.Transform(corner, toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        element.StretchOver(parentRect, Rect.MinMax(min, max));
    }

    private Rect ScreenBounds(Rect local, in Matrix4x4 world)
    {
        if (!_seen) return Rect.zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i is 0 or 1 ? local.xMin : local.xMax, i is 1 or 2 ? local.yMax : local.yMin, 0f);
            if (!ToScreen(Vector3.Transform(corner, world), out var p)) return Rect.zero;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min, max);
    }

    // The bounds of an element with no size: the point where it sits.
    private Rect PointBounds(Vector3 world) =>
        _seen && ToScreen(world, out var p) ? Rect.MinMax(p, p) : Rect.zero;

    private bool ToScreen(Vector3 world, out Vector2 screen)
    {
        if (_camera is null)
        {
            screen = new Vector2(world.X, screenSize.Y - world.Y);
            return true;
        }
        var p = _projection.Project(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0;
    }
}
