using System.Numerics;

namespace Fendrel.Engine;

/// <summary>Placement of an interface element inside its parent rectangle.</summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
}
