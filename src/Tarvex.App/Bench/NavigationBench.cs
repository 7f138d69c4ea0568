/*
 * Measures the mean time and managed allocation of a frame in which 200 agents pursue moving
 * targets. Run builds a seeded world with one surface, gives each agent a Chaser aimed at another
 * agent, runs unmeasured frames, then measures 2000 more. Each Chaser resets its agent's
 * destination on every tick, so the figures cover steering towards targets that keep moving.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.App;

/// <summary>Times whole frames of a crowd of agents chasing each other on one surface: the chase and the navigation step.</summary>
public static class NavigationBench
{
    private const int AgentCount = 200;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 2000;
    private const float Frame = GameClock.HeadlessStep;

    public static void Run(TextWriter output)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var ground = world.CreateObject("ground");
        ground.AddComponent<NavSurface>().Size = new Vector2(40f, 40f);

        var agents = new NavAgent[AgentCount];
        for (var i = 0; i < AgentCount; i++)
        {
            var go = world.CreateObject("agent");
            go.Transform.Position = new Vector3(world.Random.Range(-18f, 18f), 0f, world.Random.Range(-18f, 18f));
            var agent = go.AddComponent<NavAgent>();
            agent.StoppingDistance = 0.75f;
            agents[i] = agent;
        }
        // Two armies: each agent chases one of the other half, as units chase their targets.
        var chasers = new Chaser[AgentCount];
        // A second pass, because targets lie further along the array: agent 0 needs agent 100 to
        // exist.
        for (var i = 0; i < AgentCount; i++)
        {
            chasers[i] = agents[i].GameObject.AddComponent<Chaser>();
            chasers[i].Self = agents[i];
            // The offset runs from 100 to 106, so no agent targets itself. Agent 150 gets (150 +
            // 100 + 3) % 200 = 53; agent 97 wraps to 203 % 200 = 3.
            chasers[i].Target = agents[(i + AgentCount / 2 + i % 7) % AgentCount].Transform;
        }

        for (var f = 0; f < WarmupFrames; f++) world.RunFrame(Frame);

        // This counter covers the current thread only; it is read outside the timed span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        for (var f = 0; f < MeasuredFrames; f++) world.RunFrame(Frame);
        var ticks = Stopwatch.GetTimestamp() - t0;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var frameUs = ticks * 1_000_000.0 / Stopwatch.Frequency / MeasuredFrames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"navigation.frame_us {frameUs:F1}"));
        // Integer division drops the remainder: 1999 bytes over the 2000 frames print as 0.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"navigation.bytes_per_frame {bytes / MeasuredFrames}"));
    }

    private sealed class Chaser : Component
    {
        /// <summary>
        /// Both fields must be set before the first frame runs, since Tick uses them unchecked.
        /// </summary>
        public NavAgent Self = null!;
        public Transform Target = null!;

        protected override void Tick() => Self.SetDestination(Target.Position);
    }
}
