namespace Fendrel.Engine;

/// <summary>
/// The root of an interface tree. A screen canvas covers the window (scaled by a <see cref="CanvasScaler"/> on
/// the same object); a world canvas is a panel placed by its transform and seen, and pressed, through
/// <see cref="worldCamera"/>. Root canvases draw in <see cref="sortingOrder"/> (higher on top); a canvas under
/// another canvas draws inline with it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpace;
    public int sortingOrder;

    /// <summary>The camera a world canvas is seen and pressed through (its event camera).</summary>
    public Camera? worldCamera;

    private readonly List<Graphic> _graphics = [];

    /// <summary>For a root canvas: its graphics in draw order (later ones on top), as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> graphics => _graphics;

    internal List<Graphic> GraphicList => _graphics;

    /// <summary>Pixels per canvas unit of a screen canvas, as of the last layout pass.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public bool isRootCanvas { get; internal set; }

    // The draw list gets room for every graphic below as the canvas comes, so a label shown for the first
    // time in a fight sizes nothing.
    protected internal override void OnEnable()
    {
        _graphics.EnsureCapacity(CountGraphics(transform));
        Engine.Require.EventSystem.Register(this);
    }

    private static int CountGraphics(Transform t)
    {
        var n = 0;
        var components = t.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic) n++;
        for (var i = 0; i < t.childCount; i++) n += CountGraphics(t.GetChild(i));
        return n;
    }

    protected internal override void OnDisable()
    {
        _graphics.Clear();
        Engine.Require.EventSystem.Unregister(this);
    }
}
