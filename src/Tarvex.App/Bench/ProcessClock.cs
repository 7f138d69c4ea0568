using System.Diagnostics;

namespace Tarvex.App.Bench;

/// <summary>
/// Wall time and processor time over the stretches of a run. Processor time is the whole process's, every thread
/// of it: under software GL most of a frame's cost is the rasteriser's threads, which the wall time hides.
/// </summary>
public sealed class ProcessClock
{
    private long startTicks;
    private TimeSpan startCpu;

    public double WallMilliseconds { get; private set; }
    public double CpuMilliseconds { get; private set; }
    public int Frames { get; private set; }

    public double WallPerFrame => Frames == 0 ? double.NaN : WallMilliseconds / Frames;

    /// <summary>Processor milliseconds per frame, all threads.</summary>
    public double CpuPerFrame => Frames == 0 ? double.NaN : CpuMilliseconds / Frames;

    /// <summary>Cores kept busy on average: processor time over wall time.</summary>
    public double Cores => WallMilliseconds <= 0 ? double.NaN : CpuMilliseconds / WallMilliseconds;

    /// <summary>Processor time the process has used so far, every thread of it.</summary>
    public static TimeSpan ProcessCpu => Environment.CpuUsage.TotalTime;

    public void Start()
    {
        startCpu = ProcessCpu;
        startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a stretch begun with <see cref="Start"/> that ran <paramref name="frames"/> frames.</summary>
    public void Stop(int frames = 1)
    {
        WallMilliseconds += Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        CpuMilliseconds += (ProcessCpu - startCpu).TotalMilliseconds;
        Frames += frames;
    }

    /// <summary>Adds a stretch measured elsewhere.</summary>
    public void Add(double wallMilliseconds, double cpuMilliseconds, int frames)
    {
        WallMilliseconds += wallMilliseconds;
        CpuMilliseconds += cpuMilliseconds;
        Frames += frames;
    }

    /// <summary>Prints <c>PREFIX.cpu_ms</c> (per frame) and <c>PREFIX.cores</c>, with <paramref name="suffix"/> after each name.</summary>
    public void Write(TextWriter output, string prefix, string suffix = "")
    {
        output.WriteLine(GameBench.Line($"{prefix}.wall_ms{suffix}", Math.Round(WallPerFrame, 2)));
        output.WriteLine(GameBench.Line($"{prefix}.cpu_ms{suffix}", Math.Round(CpuPerFrame, 2)));
        output.WriteLine(GameBench.Line($"{prefix}.cores{suffix}", Math.Round(Cores, 2)));
    }
}
