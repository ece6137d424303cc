using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// A framing for the scene camera: a pose and a field of view. The enabled virtual camera with the
/// highest <see cref="priority"/> drives the camera that carries a <see cref="VirtualCameraDriver"/>.
/// Its pose is its own transform; with <see cref="follow"/> it sits at the target plus
/// <see cref="followOffset"/>, and with <see cref="lookAt"/> it turns to face that target.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int priority = 10;
    public Transform? follow;
    public Vector3 followOffset;
    public Transform? lookAt;
    /// <summary>Vertical field of view, in degrees.</summary>
    public float fieldOfView = 60f;

    protected internal override void OnEnable() => Engine.Require.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Require.Cameras.Remove(this);

    /// <summary>Moves to follow and turns to look at the targets (those that still exist), and gives the pose.</summary>
    public (Vector3 position, Quaternion rotation) UpdatePose()
    {
        if (follow.IsAlive()) transform.position = follow!.position + followOffset;
        var position = transform.position;
        if (lookAt.IsAlive())
        {
            var direction = lookAt!.position - position;
            if (direction.LengthSquared() > 1e-10f) transform.rotation = Transform.LookRotation(direction, Vector3.UnitY);
        }
        return (position, transform.rotation);
    }
}
