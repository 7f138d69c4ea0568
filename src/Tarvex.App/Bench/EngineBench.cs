using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.App.Bench;

/// <summary>
/// Measures the engine's frame on its own: a headless world of busy components (ticking, stepping routines,
/// running looping tweens), warmed up, then timed and weighed for managed allocations per frame.
/// </summary>
public static class EngineBench
{
    private const int Components = 500;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 3000;
    private const float FrameSeconds = GameClock.HeadlessStep;

    public static void Run(TextWriter output)
    {
        var world = new World(new WorldOptions { Seed = 1, ContentRoot = AppContext.BaseDirectory });
        for (var i = 0; i < Components; i++)
        {
            var go = world.CreateObject($"unit{i}");
            go.Transform.LocalPosition = new Vector3(i % 25, 0f, i / 25);
            go.AddComponent<BusyUnit>().Phase = i * 0.013f;
        }
        for (var i = 0; i < WarmupFrames; i++) world.RunFrame(FrameSeconds);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Timestamps rather than a Stopwatch object, so that the measuring itself allocates nothing.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) world.RunFrame(FrameSeconds);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var collections = GC.CollectionCount(0) - gcBefore;

        var us = elapsed.TotalMicroseconds / MeasuredFrames;
        output.WriteLine(Line("engine.components", Components));
        output.WriteLine(Line("engine.tweens", world.Tweens.ActiveCount));
        output.WriteLine(Line("engine.routines", world.Routines.RunningCount));
        output.WriteLine(Line("engine.frames", MeasuredFrames));
        output.WriteLine(Line("engine.frame_us", Math.Round(us, 1)));
        output.WriteLine(Line("engine.bytes_per_frame", Math.Round(bytes / (double)MeasuredFrames, 2)));
        output.WriteLine(Line("engine.gen0_collections", collections));
    }

    private static string Line(string name, double value) => $"{name} {value.ToString(CultureInfo.InvariantCulture)}";

    // A stand-in for a unit: a little work each frame, a routine that waits seconds and frames, and two
    // endless tweens, one on its transform and one on a plain value.
    private sealed class BusyUnit : Component
    {
        private float value;
        private float bob;
        private int steps;

        public float Phase { get; set; }

        protected override void OnActivated()
        {
            StartRoutine(Patrol());
            Transform.TweenLocalMoveY(1f, 0.6f + Phase).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            World.Tweens.Float(this, () => bob, v => bob = v, 1f, 0.35f).SetLoops(-1).SetEase(Ease.Linear);
        }

        protected override void Tick()
        {
            value += DeltaTime * (1f + bob);
            if (value > 10f) value -= 10f;
        }

        private IEnumerator<Wait> Patrol()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f + Phase);
                steps++;
                yield return Wait.NextFrame;
                steps++;
            }
        }
    }
}
