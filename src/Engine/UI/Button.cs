namespace Fendrel.Engine;

/// <summary>
/// A push button. It fires <see cref="onClick"/> when the finger lifts over it after going down on it, as
/// phone buttons do: sliding off before lifting cancels the press.
/// </summary>
public sealed class Button : Selectable
{
    [NonSerialized] public WidgetEvent onClick = new();

    /// <summary>How many times this button has fired.</summary>
    public int clickCount { get; private set; }

    internal override void Click()
    {
        clickCount++;
        onClick.Invoke();
    }
}
