namespace Fendrel.Engine;

/// <summary>
/// A widget the player presses. It tints its <see cref="targetGraphic"/> normal, pressed or disabled. While it
/// is not <see cref="interactable"/> (or switched off, or inactive) it ignores presses, yet its graphics still
/// keep presses from whatever lies under them.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer that went down on this widget is still held.</summary>
    public bool isPressed { get; internal set; }

    public bool IsInteractable() => interactable && isActiveAndEnabled;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPressed = false;
        ApplyTint();
    }

    internal void ApplyTint()
    {
        if (targetGraphic is null || targetGraphic.isDestroyed) return;
        targetGraphic.tint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
    }

    /// <summary>A completed press: the pointer went down and came up on this widget.</summary>
    internal abstract void Click();
}
