namespace Fendrel.Engine;

/// <summary>A plain text label.</summary>
public class Text : Graphic
{
    public string text = "";
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
}
