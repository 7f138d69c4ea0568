/*
 * Builds one looping walk clip and a one-state controller, shares that controller among all the
 * units, and steps their world with a fixed delta. Run does the work in order: BuildController,
 * then BuildUnit for each unit, unmeasured frames, and measured frames between two readings of the
 * clock and the allocation counter. Each unit's StepCounter counts the clip's "Step" events, which
 * shows at the end that the animation really played.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.App.Bench;

/// <summary>
/// Times a crowd of animated units in a headless world: 200 small rigs of eight bones, each playing a looping
/// clip with an event, stepped by the frame loop after a warm-up. Prints the mean frame time and the bytes
/// allocated per frame (the frame path must allocate nothing).
/// </summary>
public static class AnimationBench
{
    private const int Animators = 200;
    private const int WarmupFrames = 240;
    private const int MeasuredFrames = 1200;
    private const float FrameDelta = GameClock.HeadlessStep;

    /// <summary>
    /// A parent must stand before its children, because BuildUnit creates the bones in this order
    /// and looks up each parent among those already made.
    /// </summary>
    private static readonly string[] Bones = ["Body", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/LegL", "Body/LegR", "Body/ArmR/Weapon", "Body/ArmL/Shield"];

    public static void Run(TextWriter output)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        var controller = BuildController();
        var receivers = new List<StepCounter>(Animators);
        for (var i = 0; i < Animators; i++) receivers.Add(BuildUnit(world, controller, i));

        for (var f = 0; f < WarmupFrames; f++) world.RunFrame(FrameDelta);

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < MeasuredFrames; f++) world.RunFrame(FrameDelta);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var events = 0;
        foreach (var r in receivers) events += r.Steps;
        // The sum includes steps counted during the warm-up. The check comes before the first
        // WriteLine, so a failed run prints no figure.
        if (events == 0) throw new InvalidOperationException("No animation event fired: the bench measured nothing.");

        var frameMicroseconds = watch.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation.frame_us {frameMicroseconds:F1}"));
        // Integer division drops the remainder: 1,199 bytes over the 1,200 frames print as 0, and
        // 2,500 as 2.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"animation.bytes_per_frame {bytes / MeasuredFrames}"));
    }

    private static AnimatorController BuildController()
    {
        var walk = AnimationClip.Create("Walk", 0.8f, loop: true)
            .Position("Body", (0f, Vector3.Zero), (0.2f, new Vector3(0, 0.05f, 0)), (0.4f, Vector3.Zero), (0.6f, new Vector3(0, 0.05f, 0)), (0.8f, Vector3.Zero));
        for (var b = 1; b < Bones.Length; b++)
        {
            var swing = b % 2 == 0 ? 35f : -35f;
            // The last key repeats the first, so the loop closes without a jump.
            walk.RotationEuler(Bones[b], (0f, new Vector3(swing, 0, 0)), (0.4f, new Vector3(-swing, 0, 0)), (0.8f, new Vector3(swing, 0, 0)));
        }
        walk.Event(0.5f, "Step");
        return new AnimatorControllerBuilder("BenchWalker")
            .AddFloat("IdleOffset")
            .AddState("Walk", walk.ToClip(), cycleOffsetParameter: "IdleOffset")
            .Build();
    }

    private static StepCounter BuildUnit(World world, AnimatorController controller, int index)
    {
        var root = world.CreateObject($"Unit{index}");
        root.Transform.Position = new Vector3(index % 20, 0, index / 20);
        foreach (var path in Bones)
        {
            var slash = path.LastIndexOf('/');
            // Cuts out the parent's bare name. For "Body/ArmR/Weapon" the slashes are at 4 and 9,
            // so the range 5..9 gives "ArmR"; for "Body/Head" the inner search returns -1 and 0..4
            // gives "Body".
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path[(path.LastIndexOf('/', slash - 1) + 1)..slash])!;
            world.CreateObject(path[(slash + 1)..], parent);
        }
        var counter = root.AddComponent<StepCounter>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        // A random cycle offset spreads the units over the walk cycle, so their events do not all
        // fall on the same frame.
        animator.SetFloat("IdleOffset", world.Random.Range(0f, 1f));
        return counter;
    }

    /// <summary>The event receiver on each unit.</summary>
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public void Step() => Steps++;
    }
}
