using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Sits beside a <see cref="Camera"/> and, after every other late update, hands the camera to the
/// enabled virtual camera with the highest priority (on a tie, the first in scene order). The first
/// one cuts in; a change of virtual camera blends from where the camera is to the new framing over
/// <see cref="blendTime"/> seconds of real time, easing in and out, following the new framing if it moves.
/// </summary>
[ExecutionOrder(1000)]
public sealed class VirtualCameraDriver : Behaviour
{
    public float blendTime = 0.5f;

    private VirtualCamera? _live;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private float _blendElapsed;

    /// <summary>The virtual camera driving the camera, or none.</summary>
    public VirtualCamera? activeCamera => _live.IsAlive() ? _live : null;

    public bool isBlending { get; private set; }

    protected internal override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var best = Engine.Require.Cameras.Best();
        if (best is null) return;
        if (best != _live)
        {
            isBlending = _live is not null && blendTime > 0f;
            _live = best;
            _fromPosition = camera.transform.position;
            _fromRotation = camera.transform.rotation;
            _fromFieldOfView = camera.fieldOfView;
            _blendElapsed = 0f;
        }
        var (position, rotation) = best.UpdatePose();
        var fieldOfView = best.fieldOfView;
        if (isBlending)
        {
            _blendElapsed += Time.unscaledDeltaTime;
            var t = Math.Clamp(_blendElapsed / blendTime, 0f, 1f);
            var k = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_fromPosition, position, k);
            rotation = Quaternion.Slerp(_fromRotation, rotation, k);
            fieldOfView = _fromFieldOfView + (fieldOfView - _fromFieldOfView) * k;
            if (t >= 1f) isBlending = false;
        }
        camera.transform.position = position;
        camera.transform.rotation = rotation;
        camera.fieldOfView = fieldOfView;
    }
}
