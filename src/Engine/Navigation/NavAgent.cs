using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Walks its object over the navigation surface toward <see cref="destination"/>: it accelerates up to
/// <see cref="speed"/>, brakes so that it comes to rest at <see cref="stoppingDistance"/>, turns toward
/// where it is going at <see cref="angularSpeed"/>, keeps <see cref="radius"/> away from other agents and
/// never leaves the surface. Moved once per frame by the engine's navigation step, on game time.
/// </summary>
public sealed class NavAgent : Behaviour, ISwapRegistryMember
{
    [ValueRange(0, 1000)] public float speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    [ValueRange(0)] public float angularSpeed = 120f;
    [ValueRange(0)] public float acceleration = 8f;
    [ValueRange(0)] public float stoppingDistance;
    public float radius = 0.5f;

    private Vector3 _destination;
    private Membership<NavAgent> _navigation;
    private int _registryIndex = -1;

    private NavigationSystem? System => sceneObject.scene?.Engine.Navigation;

    int ISwapRegistryMember.RegistryIndex { get => _registryIndex; set => _registryIndex = value; }
    internal Vector3 Velocity;
    internal Vector3 Steering;

    /// <summary>Where the agent goes; setting it starts the move (a point off the surface is moved onto it).</summary>
    public Vector3 destination
    {
        get => _destination;
        set
        {
            // The system joined while enabled is the scene's own: a walking crowd sets destinations every frame,
            // and reaching it through the object and its scene is two more reads from memory per agent.
            var system = _navigation.Joined as NavigationSystem ?? System;
            _destination = system?.Project(value, radius) ?? value;
            hasPath = true;
        }
    }

    public bool hasPath { get; private set; }

    /// <summary>While true the agent stands still; its destination is kept.</summary>
    public bool isStopped { get; set; }

    /// <summary>Horizontal distance left to the destination; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var p = transform.position;
            return MathF.Sqrt(Sq(_destination.X - p.X) + Sq(_destination.Z - p.Z));
        }
    }

    /// <summary>How fast the agent actually moved in the last step, units per second.</summary>
    public Vector3 velocity => Velocity;

    /// <summary>Places the agent at <paramref name="position"/> (on the surface) at rest, without a destination.</summary>
    public void Warp(Vector3 position)
    {
        var system = System;
        transform.position = system?.Project(position, radius) ?? position;
        ResetPath();
    }

    /// <summary>Forgets the destination and stops at once.</summary>
    public void ResetPath()
    {
        hasPath = false;
        Velocity = Vector3.Zero;
        Steering = Vector3.Zero;
    }

    internal void SetProjectedDestination(Vector3 value) => _destination = value;

    protected internal override void OnEnable() => _navigation.Join(sceneObject.scene?.Engine.Navigation, this);

    protected internal override void OnDisable()
    {
        _navigation.Leave(this);
        Velocity = Vector3.Zero;
        Steering = Vector3.Zero;
    }

    private static float Sq(float v) => v * v;
}
