namespace Fendrel.Engine;

/// <summary>
/// Something drawn in a canvas over its rectangle. With <see cref="raycastTarget"/> it also catches presses,
/// so nothing drawn before it receives them.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>The tint a widget lays over <see cref="color"/> (a button's pressed or disabled look).</summary>
    public Color tint { get; internal set; } = Color.white;

    /// <summary>The colour to draw: <see cref="color"/> times <see cref="tint"/>.</summary>
    public Color drawColor => new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a);

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The root canvas this graphic was drawn in at the last layout pass; null when it is in none.</summary>
    public Canvas? canvas { get; internal set; }

    protected internal override void Awake()
    {
        if (rectTransform is null) Log.Warning($"{sceneObject.name}: {GetType().Name} needs an object with a rectangle; it is not drawn");
    }
}
