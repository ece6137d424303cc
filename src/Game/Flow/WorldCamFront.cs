using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Keeps a world-space panel parallel to the screen and turned to face the camera, so it reads as the screen's own
/// widgets do. The world is right-handed and the camera looks along its +z, so the camera's +x is the screen's
/// left: the panel takes the camera's orientation turned half a turn about its up axis, which puts the panel's +x
/// on the screen's right (a gauge fills from the left, a gold label's coin stands before its amount).
/// </summary>
public sealed class WorldCamFront : FDBehaviour
{
    internal static readonly Quaternion FacingTheCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private Canvas? _canvas;

    protected override void Awake()
    {
        base.Awake();
        _canvas = GetComponent<Canvas>();
        if (_canvas is null)
        {
            Log.Warning($"{sceneObject.name}: WorldCamFront needs a canvas on the same object");
            return;
        }
        _canvas.worldCamera = CAM!.fdCamera;
        SetRotation();
    }

    // A panel shrunk to nothing (an idle gold label) is not seen, so it is not turned either.
    protected override void Update()
    {
        if (transform.localScale.X != 0f) SetRotation();
    }

    public void SetRotation()
    {
        if (_canvas?.worldCamera is { } eventCamera) transform.rotation = eventCamera.transform.rotation * FacingTheCamera;
    }
}
