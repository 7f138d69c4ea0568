using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A method named by a clip, called at a normalized time of each play (0 is the start, 1 the end).</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Method);

/// <summary>
/// Keyframed local position, rotation and scale of transforms under an animator, addressed by path ("Body/ArmR";
/// "" is the animator's own object), with events. A looping clip repeats; one that does not holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, TransformCurve[] curves, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }

    /// <summary>Seconds for one play at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<TransformCurve> Curves { get; }

    /// <summary>In order of normalized time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Starts a clip of <paramref name="length"/> seconds.</summary>
    public static ClipBuilder Create(string name, float length, bool loop) => new(name, length, loop);

    public override string ToString() => $"{Name} ({Length}s{(Loop ? ", loop" : "")})";
}

/// <summary>Builds an <see cref="AnimationClip"/>; key times are seconds from the clip's start.</summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly float length;
    private readonly bool loop;
    private readonly Dictionary<string, TransformCurve> curves = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly List<AnimationEvent> events = new();

    internal ClipBuilder(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentException($"Clip '{name}': length must be above 0, not {length}.");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public ClipBuilder Position(string path, params (float Time, Vector3 Value)[] keys)
    {
        Curve(path).Position = new Vector3Track(Check(path, keys));
        return this;
    }

    public ClipBuilder Rotation(string path, params (float Time, Quaternion Value)[] keys)
    {
        Curve(path).Rotation = new RotationTrack(Check(path, keys));
        return this;
    }

    /// <summary>Rotation keys as Euler angles in degrees (about Z, then X, then Y).</summary>
    public ClipBuilder RotationEuler(string path, params (float Time, Vector3 Degrees)[] keys)
    {
        var q = new (float, Quaternion)[keys.Length];
        for (var i = 0; i < keys.Length; i++) q[i] = (keys[i].Time, MathUtil.FromEulerDegrees(keys[i].Degrees));
        return Rotation(path, q);
    }

    public ClipBuilder Scale(string path, params (float Time, Vector3 Value)[] keys)
    {
        Curve(path).Scale = new Vector3Track(Check(path, keys));
        return this;
    }

    /// <summary>Calls the public parameterless method <paramref name="method"/> when the play passes <paramref name="normalizedTime"/>.</summary>
    public ClipBuilder Event(float normalizedTime, string method)
    {
        if (normalizedTime < 0f || normalizedTime > 1f) throw new ArgumentException($"Clip '{name}': event '{method}' at {normalizedTime} is outside 0..1.");
        if (string.IsNullOrEmpty(method)) throw new ArgumentException($"Clip '{name}': an event needs a method name.");
        events.Add(new AnimationEvent(normalizedTime, method));
        return this;
    }

    public AnimationClip ToClip()
    {
        var list = new TransformCurve[order.Count];
        for (var i = 0; i < order.Count; i++) list[i] = curves[order[i]];
        var sorted = events.ToArray();
        Array.Sort(sorted, static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return new AnimationClip(name, length, loop, list, sorted);
    }

    private TransformCurve Curve(string path)
    {
        if (!curves.TryGetValue(path, out var c))
        {
            c = new TransformCurve(path);
            curves[path] = c;
            order.Add(path);
        }
        return c;
    }

    private (float Time, T Value)[] Check<T>(string path, (float Time, T Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"Clip '{name}': curve '{path}' has no keys.");
        for (var i = 0; i < keys.Length; i++)
        {
            var t = keys[i].Time;
            if (t < 0f || t > length) throw new ArgumentException($"Clip '{name}': key at {t}s on '{path}' is outside 0..{length}s.");
            if (i > 0 && t <= keys[i - 1].Time) throw new ArgumentException($"Clip '{name}': keys on '{path}' must be in increasing time order.");
        }
        return ((float, T)[])keys.Clone();
    }
}

/// <summary>The animated channels of one transform in a clip.</summary>
public sealed class TransformCurve
{
    internal TransformCurve(string path) => Path = path;

    /// <summary>Child names from the animator's object down, separated by '/'; "" is the object itself.</summary>
    public string Path { get; }

    internal Vector3Track? Position { get; set; }
    internal RotationTrack? Rotation { get; set; }
    internal Vector3Track? Scale { get; set; }

    public bool AnimatesPosition => Position != null;
    public bool AnimatesRotation => Rotation != null;
    public bool AnimatesScale => Scale != null;
}

/// <summary>Linear keys of a vector; before the first key it holds the first value, after the last the last.</summary>
internal sealed class Vector3Track
{
    private readonly float[] times;
    private readonly Vector3[] values;

    public Vector3Track((float Time, Vector3 Value)[] keys)
    {
        times = new float[keys.Length];
        values = new Vector3[keys.Length];
        for (var i = 0; i < keys.Length; i++) (times[i], values[i]) = keys[i];
    }

    public Vector3 Sample(float t)
    {
        var i = KeyTimes.Segment(times, t, out var f);
        return f <= 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], f);
    }
}

internal sealed class RotationTrack
{
    private readonly float[] times;
    private readonly Quaternion[] values;

    public RotationTrack((float Time, Quaternion Value)[] keys)
    {
        times = new float[keys.Length];
        values = new Quaternion[keys.Length];
        for (var i = 0; i < keys.Length; i++) (times[i], values[i]) = (keys[i].Time, Quaternion.Normalize(keys[i].Value));
    }

    public Quaternion Sample(float t)
    {
        var i = KeyTimes.Segment(times, t, out var f);
        return f <= 0f ? values[i] : Quaternion.Slerp(values[i], values[i + 1], f);
    }
}

internal static class KeyTimes
{
    /// <summary>The key at or before <paramref name="t"/> and how far towards the next one it is (0 when at or past the ends).</summary>
    public static int Segment(float[] times, float t, out float fraction)
    {
        fraction = 0f;
        var last = times.Length - 1;
        if (t <= times[0]) return 0;
        if (t >= times[last]) return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        fraction = (t - times[lo]) / (times[hi] - times[lo]);
        return lo;
    }
}
