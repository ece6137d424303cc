/*
 * Checks how NavAgents walk over NavSurfaces: arriving, turning, keeping apart and staying inside
 * the edges. AddSurface and AddAgent build the scene; a test then sets a destination, which is
 * fitted to the surface at once, and steps the host, which does the walking. A surface has to be
 * there and enabled when the destination is set, or nothing bounds it. WalkCrowd runs one large
 * crowd with and without RangeWorkers.Sharing, a static switch it restores, so that the two
 * results can be compared.
 */
using System.Numerics;

namespace Fendrel.Engine.Tests.World;

[Collection("Engine")]
public sealed class NavAgentTests
{
    private static NavSurface AddSurface(HeadlessHost host, Vector3 centre, Vector2 size)
    {
        var ground = host.Engine.CreateObject("Ground");
        ground.transform.position = centre;
        var surface = ground.AddComponent<NavSurface>();
        // Width along X and depth along Z in local units, so the scale of the transform and its
        // parents multiplies them.
        surface.size = size;
        return surface;
    }

    private static NavAgent AddAgent(HeadlessHost host, Vector3 at, float radius = 0.5f, float stoppingDistance = 0f, float speed = 4f)
    {
        var obj = host.Engine.CreateObject("Agent");
        obj.transform.position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.radius = radius;
        agent.stoppingDistance = stoppingDistance;
        agent.speed = speed;
        // In degrees per second: half a turn takes half a second. The turning test lowers it to
        // 90.
        agent.angularSpeed = 360f;
        return agent;
    }

    [Fact]
    public void Agent_walks_to_its_destination_on_the_surface_and_comes_to_rest_within_stopping_distance()
    {
        using var host = new HeadlessHost();
        // The surface lies at height 1, while the agent starts at 0 and its destination is at 5,
        // so a Y of 1 can only come from the surface.
        AddSurface(host, new Vector3(0, 1, 0), new Vector2(40, 40));
        var agent = AddAgent(host, new Vector3(0, 0, -10), stoppingDistance: 0.7f);
        agent.destination = new Vector3(0, 5, 10);

        host.Step();
        Assert.Equal(1f, agent.transform.position.Y, 4);
        // After one step the speed has to be below a tenth of the full 4, that is 0.4.
        Assert.True(agent.velocity.Length() < 4f * 0.1f, "an agent starting at rest accelerates instead of jumping to full speed");

        var peak = 0f;
        // The condition doubles as a probe: whenever it is evaluated it notes the highest speed so
        // far, which is checked against the limit of 4 below.
        host.RunUntil(() => { peak = MathF.Max(peak, agent.velocity.Length()); return agent.remainingDistance <= 0.7f + 1e-3f; }, 20f);
        Assert.InRange(peak, 3.9f, 4.01f);
        // remainingDistance is measured to the destination itself, so an agent that stops 0.7
        // short of it keeps 0.7 here instead of reaching 0.
        Assert.InRange(agent.remainingDistance, 0.7f - 1e-3f, 0.7f + 1e-3f);
        var restingAt = agent.transform.position;
        host.RunFor(1f);
        // Compared exactly, since an agent at rest may not drift at all.
        Assert.Equal(restingAt, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitZ) > 0.999f, "the agent turns to face the way it walked");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-90f)]
    [InlineData(135f)]
    [InlineData(-170f)]
    [InlineData(180f)]
    public void An_agent_turns_the_short_way_at_its_angular_speed_until_it_faces_where_it_walks(float heading)
    {
        using var host = new HeadlessHost();
        AddSurface(host, Vector3.Zero, new Vector2(80, 80));
        var agent = AddAgent(host, Vector3.Zero);
        // At this rate the longest turn, 180 degrees, takes two seconds, and the frames of the
        // loop have to cover that.
        agent.angularSpeed = 90f;
        var angle = heading * MathF.PI / 180f;
        // The heading is measured from +Z towards +X, so the sine goes into X: 30 degrees gives
        // about (0.5, 0, 0.87). Yaw reads the angle back the same way.
        var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        agent.destination = direction * 30f;

        static float Yaw(NavAgent a) => MathF.Atan2(a.transform.forward.X, a.transform.forward.Z);
        var maxTurn = 90f * MathF.PI / 180f * HeadlessHost.DefaultStep;
        // IEEERemainder folds the difference into the range from -π to π. Going from 170 to -170
        // degrees is a plain difference of -340, which becomes 20, the short way round.
        var left = MathF.Abs(MathF.IEEERemainder(angle - Yaw(agent), MathF.Tau));
        for (var frame = 0; frame < 150; frame++)
        {
            var before = Yaw(agent);
            host.Step();
            var turned = MathF.IEEERemainder(Yaw(agent) - before, MathF.Tau);
            Assert.True(MathF.Abs(turned) <= maxTurn + 1e-4f, $"frame {frame}: turned {turned} rad, more than {maxTurn}");
            // A heading of 180 is left out of both sign checks, because either way round is
            // equally short.
            if (heading is > 0f and < 180f) Assert.True(turned >= -1e-5f, $"frame {frame}: turned the long way");
            if (heading < 0f) Assert.True(turned <= 1e-5f, $"frame {frame}: turned the long way");
            var now = MathF.Abs(MathF.IEEERemainder(angle - Yaw(agent), MathF.Tau));
            // A turn left that never grows also rules out swinging past the heading and coming
            // back.
            Assert.True(now <= left + 1e-4f, $"frame {frame}: the turn left grew from {left} to {now}");
            left = now;
        }
        Assert.True(Vector3.Dot(agent.transform.forward, direction) > 0.9999f, $"facing {agent.transform.forward}, walking {direction}");
        // Many small turns must not let the quaternion drift away from length one.
        Assert.Equal(1f, agent.transform.rotation.Length(), 4);
    }

    [Fact]
    public void Setting_the_destination_to_its_own_position_stops_a_running_agent_at_once()
    {
        using var host = new HeadlessHost();
        AddSurface(host, Vector3.Zero, new Vector2(40, 40));
        var agent = AddAgent(host, new Vector3(0, 0, -10));
        agent.destination = new Vector3(0, 0, 10);
        host.RunFor(2f);
        // Close to its full speed of 4, so there is real motion for the new destination to stop.
        Assert.True(agent.velocity.Length() > 3.9f);

        agent.destination = agent.transform.position;
        // Taken before the next step, so even one frame of braking would show as a difference.
        var stoppedAt = agent.transform.position;
        host.RunFor(1f);

        Assert.Equal(stoppedAt, agent.transform.position);
        Assert.Equal(0f, agent.remainingDistance, 4);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_at_least_their_radii_apart()
    {
        using var host = new HeadlessHost();
        AddSurface(host, Vector3.Zero, new Vector2(40, 40));
        var a = AddAgent(host, new Vector3(-5, 0, 0), radius: 0.5f);
        // The small Z offset keeps the two from meeting exactly head on, so a push between them
        // has a sideways part.
        var b = AddAgent(host, new Vector3(5, 0, 0.01f), radius: 0.8f);
        a.destination = b.destination = Vector3.Zero;

        host.RunFor(8f);

        var gap = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.True(gap >= 1.3f - 1e-3f, $"agents {gap} apart, radii add up to 1.3");
        // Agents that never moved would be far enough apart too, so both must also have come close
        // to the goal.
        Assert.True(a.transform.position.Length() < 1.5f && b.transform.position.Length() < 1.5f, "both still reached the meeting point");
    }

    [Fact]
    public void A_crowd_sent_to_one_point_spreads_around_it_instead_of_piling_up()
    {
        using var host = new HeadlessHost();
        AddSurface(host, Vector3.Zero, new Vector2(60, 60));
        var agents = new List<NavAgent>();
        for (var i = 0; i < 40; i++)
        {
            // 40 agents on a circle of radius 15 stand 9 degrees apart, about 2.35 between
            // neighbours, so apart from the pair below they start without touching.
            var angle = i * MathF.Tau / 40f;
            var agent = AddAgent(host, new Vector3(MathF.Cos(angle) * 15f, 0, MathF.Sin(angle) * 15f), radius: 0.5f);
            agent.destination = Vector3.Zero;
            agents.Add(agent);
        }
        // Two agents start on the very same spot.
        agents[1].transform.position = agents[0].transform.position;

        // A pair on the same spot has no direction between its centres to part along, yet it has
        // to come apart during this run.
        host.RunFor(10f);

        var closest = float.PositiveInfinity;
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(agents[i].transform.position, agents[j].transform.position));
        // Some squeezing is allowed in the crowd, so the limit is 0.7 and not the full 0.5 + 0.5.
        Assert.True(closest > 0.7f, $"closest pair {closest} apart, radii add up to 1");
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(-100f, 3f)]
    [InlineData(2f, 100f)]
    [InlineData(-100f, -100f)]
    public void An_agent_sent_off_the_surface_stops_at_its_edge(float x, float z)
    {
        using var host = new HeadlessHost();
        var surface = AddSurface(host, new Vector3(2, 0, 3), new Vector2(10, 6));
        // The scale doubles the width to 20, so the surface spans X from 2 - 10 = -8 to 12 and Z
        // from 3 - 3 = 0 to 6.
        surface.transform.localScale = new Vector3(2, 1, 1);
        var agent = AddAgent(host, new Vector3(2, 0, 3), radius: 0.5f, speed: 8f);
        agent.destination = new Vector3(x, 0, z);

        var stayedOn = true;
        // Checked after every step, since the end position alone would not show an agent that
        // crossed the edge and came back.
        for (var frame = 0; frame < 600; frame++)
        {
            host.Step();
            var p = agent.transform.position;
            stayedOn &= p.X >= -8f && p.X <= 12f && p.Z >= 0f && p.Z <= 6f;
        }

        Assert.True(stayedOn, "the agent left the surface");
        var end = agent.transform.position;
        // The centre stops one radius inside the edge: -8 + 0.5 = -7.5 and 12 - 0.5 = 11.5. An x
        // of 2 lies within and is kept.
        Assert.Equal(Math.Clamp(x, -7.5f, 11.5f), end.X, 3);
        Assert.Equal(Math.Clamp(z, 0.5f, 5.5f), end.Z, 3);
        // The distance runs to the fitted destination, so it reaches 0 although the point asked
        // for lies off the surface.
        Assert.Equal(0f, agent.remainingDistance, 3);
    }

    [Fact]
    public void A_destination_is_projected_onto_the_surface_as_it_lies_at_that_moment()
    {
        using var host = new HeadlessHost();
        var field = host.Engine.CreateObject("Field");
        var surface = AddSurface(host, Vector3.Zero, new Vector2(10, 10));
        surface.transform.SetParent(field.transform);
        var agent = AddAgent(host, Vector3.Zero);
        var far = new Vector3(100, 0, 100);
        void Expect(float x, float z)
        {
            // Assigning the same far point again fits it to the surface as it lies now; no step
            // runs between a change and its check.
            agent.destination = far;
            Assert.Equal(new Vector3(x, 0, z), agent.destination);
        }

        // Half the size less the radius: 5 - 0.5 = 4.5.
        Expect(4.5f, 4.5f);
        surface.transform.localPosition = new Vector3(10, 0, 0);
        // The centre moved to X 10, so the edge is at 15 and the limit at 14.5.
        Expect(14.5f, 4.5f);
        surface.size = new Vector2(20, 10);
        Expect(19.5f, 4.5f);
        surface.transform.localScale = new Vector3(1, 1, 2);
        // Depth 10 scaled by 2 reaches to 10, less the unscaled radius 0.5.
        Expect(19.5f, 9.5f);
        field.transform.localPosition = new Vector3(0, 0, -5);
        Expect(19.5f, 4.5f);
        field.transform.localScale = new Vector3(2, 1, 1);
        // The parent's scale doubles both the offset and the width: 20 + 20 - 0.5 = 39.5. The
        // agent is not a child of the field, so its radius stays 0.5.
        Expect(39.5f, 4.5f);
        // A switched-off agent is out of the navigation's crowd, but its destination still lies on the surface.
        agent.enabled = false;
        Expect(39.5f, 4.5f);
        agent.enabled = true;
        surface.enabled = false;
        // With its only surface disabled nothing bounds the destination, and it is kept as given.
        Expect(100f, 100f);
    }

    [Fact]
    public void A_disabled_or_stopped_agent_stays_put()
    {
        using var host = new HeadlessHost();
        AddSurface(host, Vector3.Zero, new Vector2(40, 40));
        var disabled = AddAgent(host, new Vector3(-3, 0, 0));
        var stopped = AddAgent(host, new Vector3(3, 0, 0));
        disabled.destination = new Vector3(-3, 0, 10);
        stopped.destination = new Vector3(3, 0, 10);
        // Both already have a destination and keep it, so they set off below once switched back
        // on, without a new one.
        disabled.enabled = false;
        stopped.isStopped = true;

        host.RunFor(1f);
        Assert.Equal(new Vector3(-3, 0, 0), disabled.transform.position);
        Assert.Equal(new Vector3(3, 0, 0), stopped.transform.position);

        disabled.enabled = true;
        stopped.isStopped = false;
        host.RunFor(1f);
        Assert.True(disabled.transform.position.Z > 1f && stopped.transform.position.Z > 1f);
    }

    // A crowd large enough that the step is shared over the cores, under a moved, turned and scaled parent,
    // over two surfaces, with mixed sizes, speeds and stopping distances, half of it walking into the other half.
    private static (Vector3[] positions, Quaternion[] rotations) WalkCrowd(bool sharing)
    {
        const int count = 6_000;
        // The switch is static and outlives this call, so the finally block puts the old value
        // back even when a step throws.
        var previous = RangeWorkers.Sharing;
        RangeWorkers.Sharing = sharing;
        try
        {
            using var host = new HeadlessHost();
            // This surface ends at Z 2.5, where the next one begins, so agents cross from one to
            // the other.
            AddSurface(host, new Vector3(0, 0, -20), new Vector2(90, 45));
            AddSurface(host, new Vector3(0, 0, 25), new Vector2(90, 45));
            var army = host.Engine.CreateObject("Army");
            army.transform.position = new Vector3(1.5f, 0f, -2f);
            army.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            army.transform.localScale = new Vector3(1.2f, 1f, 1.2f);
            // The fixed seed gives both runs the same crowd only while the draws keep their order:
            // X, Z, radius, stopping distance, speed.
            var random = new System.Random(7);
            var agents = new NavAgent[count];
            for (var i = 0; i < count; i++)
            {
                var side = i % 2 == 0 ? -1f : 1f;
                var at = new Vector3(random.NextSingle() * 60f - 30f, 0f, side * (2f + random.NextSingle() * 25f));
                var agent = AddAgent(host, at, radius: 0.3f + random.NextSingle() * 0.4f, stoppingDistance: random.NextSingle() * 1.5f, speed: 2f + random.NextSingle() * 3f);
                agent.transform.SetParent(army.transform);
                // Half the X, and five past the middle on the other side: an agent at X 20 with
                // side -1 heads for (10, 0, 5).
                agent.destination = new Vector3(at.X * 0.5f, 0f, -side * 5f);
                agents[i] = agent;
            }
            for (var frame = 0; frame < 40; frame++) host.Step();
            // The transforms are read into arrays here, before the host is disposed on the way
            // out.
            return (Array.ConvertAll(agents, a => a.transform.position), Array.ConvertAll(agents, a => a.transform.rotation));
        }
        finally
        {
            RangeWorkers.Sharing = previous;
        }
    }

    [Fact]
    public void A_crowd_walks_exactly_the_same_whether_its_step_is_shared_over_cores_or_not()
    {
        var alone = WalkCrowd(sharing: false);
        var shared = WalkCrowd(sharing: true);
        var moved = 0;
        for (var i = 0; i < alone.positions.Length; i++)
        {
            // Exact equality is intended: floating-point sums taken in another order could already
            // differ in the last bits.
            Assert.Equal(alone.positions[i], shared.positions[i]);
            Assert.Equal(alone.rotations[i], shared.rotations[i]);
        }
        foreach (var rotation in shared.rotations)
            if (!rotation.IsIdentity) moved++;
        // Two crowds that stood still would match as well, so more than half the agents must have
        // a rotation other than identity.
        Assert.True(moved > alone.positions.Length / 2, $"only {moved} agents turned: the crowd did not walk");
    }
}
