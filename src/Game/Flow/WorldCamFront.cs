using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Keeps a world-space panel at the camera's exact orientation, so every panel stays parallel to the screen.</summary>
public sealed class WorldCamFront : FDBehaviour
{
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
        if (_canvas?.worldCamera is { } eventCamera) transform.rotation = eventCamera.transform.rotation;
    }
}
