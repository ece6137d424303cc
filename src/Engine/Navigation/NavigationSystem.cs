using System.Numerics;

namespace Fendrel.Engine;

/// <summary>
/// Moves the enabled navigation agents once per frame: each steers toward its destination, then
/// overlapping agents are pushed apart (pairs found on a grid of cells as wide as two agents, so the cost
/// grows with the number of agents and not with its square), then every agent is kept on its surface.
/// Steering and the final placing of a large crowd are shared over the cores (<see cref="RangeWorkers"/>):
/// each agent's result is worked out from the placements at the start of that pass alone and written after
/// it, so the step ends the same on any number of threads.
/// </summary>
public sealed class NavigationSystem : IMemberRegistry<NavAgent>, IMemberRegistry<NavSurface>
{
    private readonly SwapRegistry<NavAgent> _agents = new();
    private readonly List<NavSurface> _surfaces = [];
    private readonly AgentGrid _grid = new();
    private Vector3[] _positions = [];
    private Vector3[] _starts = [];
    private Vector2[] _pushes = [];
    private float[] _radii = [];
    private int[] _agentAreas = [];
    private NavArea[] _areas = [];
    // What the areas were read from: the count of watched moves then (the surfaces' transforms are watched, so a
    // move of a surface or of anything above it raises it) and each surface's own size and scale.
    private long _areasReadAt = -1;
    private Vector2[] _readSizes = [];
    private Vector3[] _readScales = [];
    private Vector3[] _localPositions = [];
    private Quaternion[] _localRotations = [];
    private bool[] _turns = [];
    private float _deltaTime;
    private readonly IRangeJob _steer, _place;

    public NavigationSystem()
    {
        _steer = new RangeJob(SteerRange);
        _place = new RangeJob(PlaceRange);
    }

    public int agentCount => _agents.Count;

    void IMemberRegistry<NavAgent>.Register(NavAgent agent) => _agents.Add(agent);

    void IMemberRegistry<NavAgent>.Unregister(NavAgent agent) => _agents.Remove(agent);

    void IMemberRegistry<NavSurface>.Register(NavSurface surface)
    {
        if (_surfaces.Contains(surface)) return;
        _surfaces.Add(surface);
        surface.transform.Watch();
        _areasReadAt = -1;
    }

    void IMemberRegistry<NavSurface>.Unregister(NavSurface surface)
    {
        if (!_surfaces.Remove(surface)) return;
        surface.transform.Unwatch();
        _areasReadAt = -1;
    }

    /// <summary>The point on the surfaces nearest to <paramref name="point"/>, at least <paramref name="margin"/> from the edges.</summary>
    public Vector3 Project(Vector3 point, float margin = 0f)
    {
        ReadAreas();
        var area = AreaAt(point);
        return area >= 0 ? _areas[area].ClosestPoint(point, margin) : point;
    }

    internal void Step(float deltaTime)
    {
        var count = _agents.Count;
        if (count == 0 || deltaTime <= 0f) return;
        EnsureCapacity(count);
        // The surfaces stay put while the agents move, so each is read once for the whole step.
        ReadAreas();
        _deltaTime = deltaTime;
        // Steering and placing read nothing another agent writes in the same pass, so they share out over cores.
        RangeWorkers.Run(_steer, count);
        var maxRadius = 0f;
        for (var i = 0; i < count; i++) maxRadius = MathF.Max(maxRadius, _radii[i]);
        if (count > 1 && maxRadius > 0f) Separate(count, maxRadius);
        RangeWorkers.Run(_place, count);
        for (var i = 0; i < count; i++)
        {
            var transform = _agents[i].transform;
            transform.localPosition = _localPositions[i];
            if (_turns[i]) transform.localRotation = _localRotations[i];
        }
    }

    private void SteerRange(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var agent = _agents[i];
            var p = agent.transform.position;
            _starts[i] = p;
            var area = AreaAt(p);
            _agentAreas[i] = area;
            if (area >= 0 && agent.hasPath) agent.SetProjectedDestination(_areas[area].ClosestPoint(agent.destination, agent.radius));
            _positions[i] = Steer(agent, p, _deltaTime);
            _radii[i] = agent.radius;
        }
    }

    // Works out where each agent ends the step and how it turns, in its parent's space; the placements are written after.
    private void PlaceRange(int from, int to)
    {
        var dt = _deltaTime;
        var cosine = (angle: float.NaN, value: 0f);
        for (var i = from; i < to; i++)
        {
            var agent = _agents[i];
            var p = _positions[i];
            var area = _agentAreas[i];
            if (area >= 0) p = _areas[area].ClosestPoint(p, agent.radius);
            var transform = agent.transform;
            _localPositions[i] = transform.LocalPositionOf(p);
            var moved = p - _starts[i];
            agent.Velocity = new Vector3(moved.X / dt, 0f, moved.Z / dt);
            _turns[i] = Turn(agent, dt, ref cosine, out _localRotations[i]);
        }
    }

    // Read again only when a surface may have moved, grown or shrunk since: a crowd setting its destinations
    // every frame projects them onto areas read once.
    private void ReadAreas()
    {
        var count = _surfaces.Count;
        if (_areasReadAt == Transform.WatchedMoves && ShapesAsRead(count)) return;
        if (_areas.Length < count)
        {
            var size = Math.Max(count, _areas.Length * 2);
            (_areas, _readSizes, _readScales) = (new NavArea[size], new Vector2[size], new Vector3[size]);
        }
        for (var i = 0; i < count; i++)
        {
            var surface = _surfaces[i];
            (_readSizes[i], _readScales[i]) = (surface.size, surface.transform.localScale);
            _areas[i] = surface.Area;
        }
        _areasReadAt = Transform.WatchedMoves;
    }

    private bool ShapesAsRead(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var surface = _surfaces[i];
            if (surface.size != _readSizes[i] || surface.transform.localScale != _readScales[i]) return false;
        }
        return true;
    }

    // The index of the area under the point, else of the nearest one; -1 without surfaces.
    private int AreaAt(Vector3 point)
    {
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < _surfaces.Count; i++)
        {
            var d = _areas[i].DistanceTo(point);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
                if (d == 0f) break;
            }
        }
        return best;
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
            var minDistance = _radii[a] + _radii[b];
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
            var limit = _radii[i];
            var length = push.Length();
            if (length > limit) push *= limit / length;
            _positions[i] += new Vector3(push.X, 0f, push.Y);
        }
    }

    // The agent's new turn in its parent's space, when it turns this step.
    private static bool Turn(NavAgent agent, float dt, ref (float angle, float value) cosine, out Quaternion localRotation)
    {
        localRotation = default;
        var s = agent.Steering;
        if (agent.angularSpeed <= 0f || s.X * s.X + s.Z * s.Z < 1e-4f) return false;
        var transform = agent.transform;
        var parentRotation = transform.ParentRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, transform.RotationUnder(parentRotation));
        // An agent facing straight up or down counts as facing +z.
        var (fx, fz) = forward.X == 0f && forward.Z == 0f ? (0f, 1f) : (forward.X, forward.Z);
        // The turn still to make, from the facing to the steering on the x-z plane, as its sine and cosine
        // (times the lengths of both): no angle is needed unless the turn goes on past this step.
        var cross = s.X * fz - s.Z * fx;
        var dot = s.X * fx + s.Z * fz;
        if (dot > 0f && MathF.Abs(cross) < 1e-4f * dot) return false;
        var maxTurn = agent.angularSpeed * (MathF.PI / 180f) * dt;
        // Agents of one kind share a turn limit, so its cosine is worked out once a run of them.
        if (maxTurn != cosine.angle) cosine = (maxTurn, MathF.Cos(maxTurn));
        var endsNow = maxTurn >= MathF.PI || dot >= cosine.value * MathF.Sqrt(cross * cross + dot * dot);
        localRotation = transform.LocalRotationOf(parentRotation, endsNow
            ? Facing(s.X, s.Z)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fx, fz) + MathF.CopySign(maxTurn, cross)));
        return true;
    }

    // The turn about +y that faces +z toward (x, z), from half-angle identities rather than an angle.
    private static Quaternion Facing(float x, float z)
    {
        var length = MathF.Sqrt(x * x + z * z);
        var (sin, cos) = (x / length, z / length);
        if (cos >= 0f)
        {
            var w = MathF.Sqrt((1f + cos) * 0.5f);
            return new Quaternion(0f, sin / (2f * w), 0f, w);
        }
        var y = MathF.CopySign(MathF.Sqrt((1f - cos) * 0.5f), sin);
        return new Quaternion(0f, y, 0f, sin / (2f * y));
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
        Array.Resize(ref _radii, size);
        Array.Resize(ref _agentAreas, size);
        Array.Resize(ref _localPositions, size);
        Array.Resize(ref _localRotations, size);
        Array.Resize(ref _turns, size);
    }

    private sealed class RangeJob(Action<int, int> run) : IRangeJob
    {
        public void Run(int from, int to) => run(from, to);
    }
}
