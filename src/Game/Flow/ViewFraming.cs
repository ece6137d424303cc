using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Frames a view of the battlefield for the window's shape. The interface column is fitted to the window's height
/// once the window is wider than the column's own shape, so its top bar and shop take a larger share of a wide
/// window's height than of a tall one's, and the view as the scene places it would put the enemy castle's readout
/// under the level bar. The window of the game's shape, or a taller one, sees the view as placed; a window as wide
/// as the interface column's shape or wider sees it tilted up by <see cref="wideTilt"/> degrees with a vertical field
/// of <see cref="wideFieldOfView"/> degrees, so the field from castle to castle sits between the bars; the shapes
/// in between see a blend.
/// </summary>
public sealed class ViewFraming : FDBehaviour
{
    public float wideFieldOfView = 58f;
    public float wideTilt = 2f;
    public CanvasScaler? interfaceScaler;

    private VirtualCamera? _view;
    private float _fieldOfView;
    private Vector3 _angles;
    private float _shownShare = -1f;

    protected override void Awake()
    {
        base.Awake();
        _view = GetComponent<VirtualCamera>();
        if (_view is null)
        {
            Log.Warning($"{sceneObject.name}: ViewFraming needs a virtual camera on the same object");
            return;
        }
        _fieldOfView = _view.fieldOfView;
        _angles = transform.localEulerAngles;
    }

    protected override void Update()
    {
        if (_view is null || CAM?.fdCamera is not { } camera) return;
        var share = WideShare(camera.aspect);
        if (share == _shownShare) return;
        _shownShare = share;
        _view.fieldOfView = _fieldOfView + (wideFieldOfView - _fieldOfView) * share;
        transform.localEulerAngles = _angles with { X = _angles.X - wideTilt * share };
    }

    /// <summary>How far a window of <paramref name="aspect"/> (width over height) is from tall (0) to wide (1).</summary>
    public float WideShare(float aspect)
    {
        const float tall = (float)Camera.DefaultPixelWidth / Camera.DefaultPixelHeight;
        var column = interfaceScaler is { referenceResolution: var r } && r.Y > 0f ? r.X / r.Y : tall;
        return column > tall ? Math.Clamp((aspect - tall) / (column - tall), 0f, 1f) : 0f;
    }
}
