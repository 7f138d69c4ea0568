/*
 * Steps a World at 60 frames a second and checks where navigation agents end up, how fast they get
 * there, and how they treat surfaces and each other. A test builds its own World, places agents
 * and perhaps surfaces through MakeAgent and MakeSurface, sets a destination, and lets Run advance
 * the frames. Results are read from the agent's transform and its own properties, either after the
 * run or after each frame through Run's callback. Positions are mostly compared with Flat, which
 * drops height, so height is asserted separately where it matters.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The object is placed before the component is added, so NavAgent first meets it at its
    /// starting point. With a parent given, the agent also moves whenever that parent does.
    /// </summary>
    private static NavAgent MakeAgent(World world, Vector3 at, float radius = 0.5f, Transform? parent = null)
    {
        var go = world.CreateObject("agent", parent);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Radius = radius;
        return agent;
    }

    private static NavSurface MakeSurface(World world, Vector3 at, Vector2 size, Transform? parent = null)
    {
        var go = world.CreateObject("surface", parent);
        go.Transform.Position = at;
        var surface = go.AddComponent<NavSurface>();
        surface.Size = size;
        return surface;
    }

    private static void Run(World world, float seconds, Action? eachFrame = null)
    {
        // Rounds before the cast because the float division can land just under a whole number,
        // and truncation would then lose a frame. For example, 0.5 s must give 30 frames, not 29.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            world.RunFrame(Frame);
            // Called after the frame, so a callback sees the positions and velocities that frame
            // produced.
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Distance in the XZ plane: from the origin to (8, 0, 6) it is 10, whatever the two heights
    /// are.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2f, false)]
    [InlineData(1.25f, true)]
    public void Reaches_destination_and_stops_at_stopping_distance(float stopping, bool onSurface)
    {
        var world = new World();
        if (onSurface) MakeSurface(world, new Vector3(0, 1, 0), new Vector2(40, 40));
        // Starts 0.2 above the plane in the surface case, so the final height of 1 shows that the
        // agent was brought down onto it.
        var agent = MakeAgent(world, new Vector3(0, onSurface ? 1.2f : 3f, 0));
        agent.StoppingDistance = stopping;
        var goal = new Vector3(8, 0, 6);
        agent.SetDestination(goal);

        Run(world, 8f);

        Assert.InRange(Flat(agent.Transform.Position, goal), stopping - 0.02f, stopping + 0.02f);
        // Off a surface the agent stays at height 3 while the goal was given at height 0, so this
        // holds only if the height gap is left out of RemainingDistance.
        Assert.InRange(agent.RemainingDistance, stopping - 0.02f, stopping + 0.02f);
        Assert.True(agent.Velocity.Length() < 0.05f, $"still moving at {agent.Velocity}");
        // On a surface the agent stands on its plane; off every surface it keeps its own height.
        Assert.Equal(onSurface ? 1f : 3f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Brakes_and_keeps_top_speed_on_the_way()
    {
        var world = new World();
        var agent = MakeAgent(world, Vector3.Zero);
        agent.Speed = 4f;
        agent.Acceleration = 10f;
        // The goal is 30 units off and only about 7 are covered in 2 s, so slowing down for
        // arrival plays no part in these readings.
        agent.SetDestination(new Vector3(0, 0, 30));
        var fastest = 0f;
        // Sampled on every frame, since a brief overshoot of the top speed would not show in the
        // final velocity.
        Run(world, 2f, () => fastest = MathF.Max(fastest, agent.Velocity.Length()));
        Assert.InRange(fastest, 3.9f, 4.001f);
        // 0.4 s to reach top speed, then 1.6 s at it: about 0.8 + 6.4 units.
        Assert.InRange(agent.Transform.Position.Z, 6.9f, 7.4f);
    }

    /// <summary>
    /// The string only labels the case in test output. "same start" puts both agents on one spot,
    /// and because distances are taken from the first frame on, they must be pushed apart within
    /// that single step.
    /// </summary>
    public static TheoryData<string, Vector3[]> Crowds => new()
    {
        { "head on", new[] { new Vector3(-5, 0, 0), new Vector3(5, 0, 0) } },
        { "one behind the other", new[] { new Vector3(0, 0, -4), new Vector3(0, 0, -6) } },
        { "same start", new[] { new Vector3(3, 0, 3), new Vector3(3, 0, 3) } },
        { "ring of eight", Enumerable.Range(0, 8).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 8) * 6, 0, MathF.Sin(i * MathF.Tau / 8) * 6)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Agents_sent_to_one_point_do_not_overlap(string _, Vector3[] starts)
    {
        var world = new World();
        // ToList matters: left as a lazy query, each pass over it would run MakeAgent again and
        // add new agents to the world.
        var agents = starts.Select(p => MakeAgent(world, p, radius: 0.5f)).ToList();
        foreach (var a in agents) a.SetDestination(Vector3.Zero);
        var worst = float.MaxValue;
        Run(world, 6f, () =>
        {
            for (var i = 0; i < agents.Count; i++)
            {
                // Starting at i + 1 visits each pair once and never compares an agent with itself;
                // eight agents give 28 pairs.
                for (var j = i + 1; j < agents.Count; j++)
                {
                    worst = MathF.Min(worst, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
                }
            }
        });
        // Two radii of 0.5 touch at a distance of 1, and 0.05 of overlap is tolerated. The value
        // is the smallest gap seen on any frame, not the final one.
        Assert.True(worst >= 1f - 0.05f, $"agents came within {worst} of each other");
        // They did gather: every agent ended close to the point, packed round it.
        foreach (var a in agents) Assert.True(Flat(a.Transform.Position, Vector3.Zero) < 2.5f, $"{a.Transform.Position} is far from the goal");
    }

    [Fact]
    public void Turns_towards_its_motion_at_angular_speed()
    {
        var world = new World();
        var agent = MakeAgent(world, Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(50, 0, 0));
        var start = agent.Transform.Rotation;

        Run(world, 0.5f);
        // 90 degrees a second for half a second is 45 degrees, so this fails both for a slower
        // turn and for one that jumps straight to the new heading.
        Assert.InRange(MathUtil.Angle(start, agent.Transform.Rotation), 43f, 46f);

        Run(world, 1f);
        var facingX = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // Velocity swings towards +X as it turns, so the heading settles on +X within a degree or two.
        Assert.True(MathUtil.Angle(facingX, agent.Transform.Rotation) < 2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Surface_moved_by_its_parent_carries_its_agents(bool agentRidesOnTheParentToo)
    {
        var world = new World();
        var elevator = world.CreateObject("elevator");
        MakeSurface(world, new Vector3(0, 0.1f, 0), new Vector2(6, 6), elevator.Transform);
        var agent = MakeAgent(world, new Vector3(1, 0.1f, 1), parent: agentRidesOnTheParentToo ? elevator.Transform : null);
        // One frame passes before the reference position is read, so any first settling on the
        // surface is not counted as carried movement.
        world.RunFrame(Frame);
        var before = agent.Transform.Position;

        var shift = new Vector3(2, 5, -1);
        // No destination was set, so the move measured below can come only from being carried.
        elevator.Transform.Position += shift;
        Run(world, 0.5f);

        // Carried exactly once: neither left behind nor moved twice when its own parent already carried it.
        var moved = agent.Transform.Position - before;
        Assert.Equal(shift.X, moved.X, 3);
        Assert.Equal(shift.Y, moved.Y, 3);
        Assert.Equal(shift.Z, moved.Z, 3);
    }

    [Fact]
    public void Walks_in_the_frame_of_a_moving_surface()
    {
        var world = new World();
        var elevator = world.CreateObject("elevator");
        MakeSurface(world, Vector3.Zero, new Vector2(20, 20), elevator.Transform);
        var agent = MakeAgent(world, new Vector3(-4, 0, 0));
        agent.SetDestination(new Vector3(4, 0, 0));
        // 360 frames are 6 s, in which the elevator climbs 360 * 0.05 = 18 units while the agent
        // walks 8 across.
        for (var i = 0; i < 360; i++)
        {
            // Moved before the frame, as a tween does before the navigation step.
            elevator.Transform.Position += new Vector3(0, 0.05f, 0);
            world.RunFrame(Frame);
        }

        // The destination rode up with the surface, and the agent reached it standing on the plane.
        var plane = elevator.Transform.Position.Y;
        Assert.Equal(plane, agent.Transform.Position.Y, 3);
        Assert.True(Flat(agent.Transform.Position, new Vector3(4, 0, 0)) < 0.05f);
        // The destination was given at height 0, so matching the plane means its height was
        // updated along the way.
        Assert.Equal(plane, agent.Destination.Y, 3);
    }

    [Fact]
    public void Stays_inside_its_surface()
    {
        var world = new World();
        MakeSurface(world, Vector3.Zero, new Vector2(4, 4));
        var agent = MakeAgent(world, Vector3.Zero);
        agent.SetDestination(new Vector3(10, 0, 1));
        Run(world, 5f);
        // A 4 by 4 surface centred on the origin ends at x = 2, so (10, 0, 1) is pulled to (2, 0,
        // 1). The agent's centre may reach the edge itself, as its radius is not held back.
        Assert.Equal(2f, agent.Transform.Position.X, 3);
        Assert.Equal(1f, agent.Transform.Position.Z, 2);
        Assert.True(agent.RemainingDistance < 0.01f, "the destination is pulled onto the surface");
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("disabled")]
    public void Stopped_or_disabled_agent_stands_still(string how)
    {
        var world = new World();
        var agent = MakeAgent(world, Vector3.Zero);
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        Run(world, 1f);
        var x = agent.Transform.Position.X;
        Assert.True(x > 1f);

        if (how == "stopped") agent.IsStopped = true;
        else agent.Enabled = false;
        // Three seconds give a stopped agent time to brake to rest, so the comparison after the
        // next second can be exact.
        Run(world, 3f);
        var standing = agent.Transform.Position.X;
        Run(world, 1f);

        Assert.Equal(standing, agent.Transform.Position.X);
        if (how == "stopped")
        {
            // It braked rather than froze, and still knows where it was going.
            Assert.True(standing > x);
            Assert.True(agent.HasDestination);
            // Clearing the flag is enough to resume; no second SetDestination call is made.
            agent.IsStopped = false;
            Run(world, 4f);
            Assert.True(agent.RemainingDistance < 0.02f);
        }
        else
        {
            // Disabling halts the agent on the spot without braking, and it also drops the
            // destination.
            Assert.Equal(x, standing);
            Assert.False(agent.HasDestination);
        }
    }

    [Fact]
    public void Disabled_agent_is_no_obstacle()
    {
        var world = new World();
        var corpse = MakeAgent(world, Vector3.Zero);
        corpse.Enabled = false;
        var walker = MakeAgent(world, new Vector3(-5, 0, 0));
        walker.SetDestination(Vector3.Zero);
        Run(world, 4f);
        // The disabled agent lies exactly on the goal. If it still counted, two radii of 0.5 would
        // hold the walker about 1 unit away.
        Assert.True(walker.RemainingDistance < 0.02f);
        Assert.Equal(Vector3.Zero, corpse.Transform.Position);
    }

    [Fact]
    public void Steps_onto_an_adjoining_surface()
    {
        var world = new World();
        MakeSurface(world, new Vector3(0, 0, 0), new Vector2(4, 4));
        // The first surface spans x from -2 to 2 and this one from 2 to 6, so they meet at x = 2
        // with a step of 0.2. A goal past the first one's edge must not be pulled back to that
        // edge here.
        MakeSurface(world, new Vector3(4, 0.2f, 0), new Vector2(4, 4));
        var agent = MakeAgent(world, new Vector3(-1, 0, 0));
        agent.SetDestination(new Vector3(5, 0.2f, 0));
        Run(world, 4f);
        Assert.True(Flat(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.02f);
        Assert.Equal(0.2f, agent.Transform.Position.Y, 3);
    }
}
