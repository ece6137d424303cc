using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Moves the enabled navigation agents once per frame: each steers toward its destination, then
/// overlapping agents are pushed apart (pairs found on a grid of cells as wide as two agents, so the cost
/// grows with the number of agents and not with its square), then every agent is kept on its surface.
/// </summary>
public sealed class NavigationSystem
{
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavSurface> _surfaces = [];
    private readonly AgentGrid _grid = new();
    private Vector3[] _positions = [];
    private Vector3[] _starts = [];
    private Vector2[] _pushes = [];
    private NavSurface?[] _agentSurfaces = [];

    public int agentCount => _agents.Count;

    internal void Register(NavAgent agent)
    {
        if (agent.Index >= 0) return;
        agent.Index = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        var index = agent.Index;
        if (index < 0) return;
        var last = _agents.Count - 1;
        _agents[index] = _agents[last];
        _agents[index].Index = index;
        _agents.RemoveAt(last);
        agent.Index = -1;
    }

    internal void Register(NavSurface surface)
    {
        if (!_surfaces.Contains(surface)) _surfaces.Add(surface);
    }

    internal void Unregister(NavSurface surface) => _surfaces.Remove(surface);

    /// <summary>The surface under <paramref name="point"/>, else the nearest one; none when there is no surface.</summary>
    public NavSurface? SurfaceAt(Vector3 point)
    {
        NavSurface? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var d = _surfaces[i].DistanceTo(point);
            if (d < bestDistance)
            {
                best = _surfaces[i];
                bestDistance = d;
                if (d == 0f) break;
            }
        }
        return best;
    }

    /// <summary>The point on the surfaces nearest to <paramref name="point"/>, at least <paramref name="margin"/> from the edges.</summary>
    public Vector3 Project(Vector3 point, float margin = 0f) => SurfaceAt(point)?.ClosestPoint(point, margin) ?? point;

    internal void Step(float deltaTime)
    {
        var count = _agents.Count;
        if (count == 0 || deltaTime <= 0f) return;
        EnsureCapacity(count);
        var maxRadius = 0f;
        for (var i = 0; i < count; i++)
        {
            var agent = _agents[i];
            var p = agent.transform.position;
            _starts[i] = p;
            var surface = SurfaceAt(p);
            _agentSurfaces[i] = surface;
            if (surface is not null && agent.hasPath) agent.SetProjectedDestination(surface.ClosestPoint(agent.destination, agent.radius));
            _positions[i] = Steer(agent, p, deltaTime);
            maxRadius = MathF.Max(maxRadius, agent.radius);
        }
        if (count > 1 && maxRadius > 0f) Separate(count, maxRadius);
        for (var i = 0; i < count; i++) Finish(_agents[i], i, deltaTime);
    }

    private static Vector3 Steer(NavAgent agent, Vector3 p, float dt)
    {
        if (!agent.hasPath || agent.isStopped || agent.speed <= 0f)
        {
            agent.Steering = Vector3.Zero;
            return p;
        }
        var target = agent.destination;
        var toTarget = new Vector2(target.X - p.X, target.Z - p.Z);
        var distance = toTarget.Length();
        var free = distance - MathF.Max(0f, agent.stoppingDistance);
        if (free <= 1e-3f)
        {
            agent.Steering = Vector3.Zero;
            return p;
        }
        var direction = toTarget / distance;
        var accel = agent.acceleration > 0f ? agent.acceleration : float.PositiveInfinity;
        // Brake so that the agent can come to rest exactly at the stopping distance.
        var desiredSpeed = MathF.Min(agent.speed, MathF.Sqrt(2f * accel * free));
        var desired = direction * desiredSpeed;
        var current = new Vector2(agent.Velocity.X, agent.Velocity.Z);
        var v = MoveTowards(current, desired, accel * dt);
        var step = v * dt;
        var along = Vector2.Dot(step, direction);
        if (along >= free)
        {
            step = direction * free;
            v = Vector2.Zero;
        }
        agent.Steering = new Vector3(v.X, 0f, v.Y);
        return new Vector3(p.X + step.X, p.Y, p.Z + step.Y);
    }

    // Pushes each overlapping pair apart by its overlap, half to each side.
    private void Separate(int count, float maxRadius)
    {
        _grid.FindPairs(_positions, count, maxRadius * 2f);
        Array.Clear(_pushes, 0, count);
        var pairs = _grid.Pairs;
        for (var k = 0; k < pairs.Count; k++)
        {
            var (a, b) = pairs[k];
            var minDistance = _agents[a].radius + _agents[b].radius;
            var d = new Vector2(_positions[b].X - _positions[a].X, _positions[b].Z - _positions[a].Z);
            var distanceSquared = d.LengthSquared();
            if (distanceSquared >= minDistance * minDistance) continue;
            var distance = MathF.Sqrt(distanceSquared);
            // Agents on the very same point part along a direction picked from their indices.
            var direction = distance > 1e-5f ? d / distance : SpreadDirection(a, b);
            var push = direction * ((minDistance - distance) * 0.5f);
            _pushes[a] -= push;
            _pushes[b] += push;
        }
        for (var i = 0; i < count; i++)
        {
            var push = _pushes[i];
            var limit = _agents[i].radius;
            var length = push.Length();
            if (length > limit) push *= limit / length;
            _positions[i] += new Vector3(push.X, 0f, push.Y);
        }
    }

    private void Finish(NavAgent agent, int i, float dt)
    {
        var p = _positions[i];
        var surface = _agentSurfaces[i];
        if (surface is not null) p = surface.ClosestPoint(p, agent.radius);
        agent.transform.position = p;
        var moved = p - _starts[i];
        agent.Velocity = new Vector3(moved.X / dt, 0f, moved.Z / dt);
        Turn(agent, dt);
    }

    private static void Turn(NavAgent agent, float dt)
    {
        var s = agent.Steering;
        if (agent.angularSpeed <= 0f || s.X * s.X + s.Z * s.Z < 1e-4f) return;
        var forward = agent.transform.forward;
        var current = MathF.Atan2(forward.X, forward.Z);
        var wanted = MathF.Atan2(s.X, s.Z);
        var delta = MathF.IEEERemainder(wanted - current, MathF.Tau);
        if (MathF.Abs(delta) < 1e-4f) return;
        var maxTurn = agent.angularSpeed * (MathF.PI / 180f) * dt;
        var yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        agent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    private static Vector2 SpreadDirection(int a, int b)
    {
        var angle = (a * 0.618034f + b * 0.381966f) * MathF.Tau;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxStep || length < 1e-6f ? to : from + delta * (maxStep / length);
    }

    private void EnsureCapacity(int count)
    {
        if (_positions.Length >= count) return;
        var size = Math.Max(count, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _starts, size);
        Array.Resize(ref _pushes, size);
        Array.Resize(ref _agentSurfaces, size);
    }
}
