using System.Numerics;
using Fendrel.Engine;

namespace Fendrel;

/// <summary>Moves a picture to the pointer inside a screen canvas, and squeezes and tilts it while the screen is pressed.</summary>
public sealed class TrackMouse : Behaviour
{
    private const float TWEEN_DURATION = 0.25f;
    private const float PRESSED_SCALE = 1.75f;
    private const float RELEASED_SCALE = 2f;
    private static readonly Vector3 PressedTilt = new(0f, 0f, 30f);

    public Canvas myCanvas = null!;

    /// <summary>Not read by the game.</summary>
    public float moveSpeed = 0.1f;

    protected override void Update()
    {
        if (myCanvas.transform is RectTransform canvasRect
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, Input.mousePosition, myCanvas.worldCamera, out var point))
            transform.position = myCanvas.transform.TransformPoint(new Vector3(point, 0f));

        if (Input.GetMouseButtonDown(0))
        {
            transform.ScaleTo(PRESSED_SCALE, TWEEN_DURATION);
            transform.RotateTo(PressedTilt, TWEEN_DURATION);
        }
        if (Input.GetMouseButtonUp(0))
        {
            transform.ScaleTo(RELEASED_SCALE, TWEEN_DURATION);
            transform.RotateTo(Vector3.Zero, TWEEN_DURATION);
        }
    }
}
