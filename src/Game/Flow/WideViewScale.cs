using System.Numerics;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// Grows a readout placed in the world (a castle's gauge) in a wide window. There the interface column is fitted to
/// the window's height and the battlefield is seen from further off, so a readout of the world's own size would read
/// smaller beside the interface than it does in a tall window. Its scale goes from as placed (a window of the game's
/// shape or taller) to <see cref="wideScale"/> times that (a window as wide as the interface column or wider), by the
/// same blend as the player's view (<see cref="ViewFraming.WideShare"/>).
/// </summary>
public sealed class WideViewScale : FDBehaviour
{
    public float wideScale = 1.6f;

    private Vector3 _placed;
    private float _shownShare = -1f;
    private ViewFraming? _framing;

    protected override void Awake()
    {
        base.Awake();
        _placed = transform.localScale;
    }

    protected override void Update()
    {
        if (CAM is not { fdCamera: { } camera, vcamPlayer: { } view }) return;
        _framing ??= view.GetComponent<ViewFraming>();
        if (_framing is null) return;
        var share = _framing.WideShare(camera.aspect);
        if (share == _shownShare) return;
        _shownShare = share;
        transform.localScale = _placed * (1f + (wideScale - 1f) * share);
    }
}
