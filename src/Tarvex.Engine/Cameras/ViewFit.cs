using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A world point and the part of the viewport (fractions, origin bottom-left) it must show in.</summary>
public readonly record struct FramingPoint(Vector3 World, Vector2 Min, Vector2 Max);

/// <summary>
/// Frames points without turning the camera: the closest camera position, on the same view direction and
/// field of view, from which every point projects inside its own part of the viewport. The constraints are
/// linear in a move right, up and back along the view, so the back distance comes out in closed form and the
/// sideways moves are the middle of what is then allowed.
/// </summary>
public static class ViewFit
{
    /// <summary>
    /// The move of the camera (world units) that frames <paramref name="points"/> from <paramref name="view"/>;
    /// <paramref name="lateral"/> is its sideways part alone, which a look-at point takes so the direction holds.
    /// Every point stays at least <paramref name="minDepth"/> in front of the camera.
    /// </summary>
    public static Vector3 Solve(in CameraState view, float aspect, ReadOnlySpan<FramingPoint> points, float minDepth, out Vector3 lateral)
    {
        lateral = Vector3.Zero;
        if (points.Length == 0) return Vector3.Zero;
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var ty = MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tx = ty * aspect;

        var back = float.NegativeInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var d = Vector3.Dot(points[i].World - view.Position, forward);
            back = MathF.Max(back, minDepth - d);
        }
        back = MathF.Max(back, BackFor(points, view.Position, right, forward, tx, horizontal: true));
        back = MathF.Max(back, BackFor(points, view.Position, up, forward, ty, horizontal: false));

        var s = Middle(points, view.Position, right, forward, tx, back, horizontal: true);
        var t = Middle(points, view.Position, up, forward, ty, back, horizontal: false);
        lateral = right * s + up * t;
        return lateral - forward * back;
    }

    /// <summary>
    /// Whether every point projects inside its own part of the viewport, widened by <paramref name="slack"/> (a share
    /// of the viewport), from <paramref name="view"/>.
    /// </summary>
    public static bool AllInside(in CameraState view, float aspect, ReadOnlySpan<FramingPoint> points, float slack)
    {
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var ty = MathF.Tan(view.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var tx = ty * aspect;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var rel = p.World - view.Position;
            var d = Vector3.Dot(rel, forward);
            if (d <= 1e-4f) return false;
            var x = (Vector3.Dot(rel, right) / (d * tx) + 1f) / 2f;
            var y = (Vector3.Dot(rel, up) / (d * ty) + 1f) / 2f;
            if (x < p.Min.X - slack || x > p.Max.X + slack || y < p.Min.Y - slack || y > p.Max.Y + slack) return false;
        }
        return true;
    }

    // In normalized device units a point at sideways offset a and depth d shows at a / (d * tan). Moving the
    // camera by s sideways and k back turns that into (a - s) / ((d + k) * tan): two points i and j can both be
    // inside when a_i - a_j - tan * (hi_i * d_i - lo_j * d_j) <= tan * k * (hi_i - lo_j).
    private static float BackFor(ReadOnlySpan<FramingPoint> points, Vector3 eye, Vector3 axis, Vector3 forward, float tan, bool horizontal)
    {
        // PERF: every pair is weighed, so each point is measured once up front rather than once per pair. A crowd
        // too large for the stack is measured into a kept buffer (grown, rarely, for the largest crowd yet).
        var n = points.Length;
        Span<float> measured = n <= MeasuredOnStack ? stackalloc float[4 * n] : LargeBuffer(4 * n);
        var along = measured[..n];
        var depth = measured.Slice(n, n);
        var low = measured.Slice(2 * n, n);
        var high = measured.Slice(3 * n, n);
        for (var i = 0; i < n; i++) (along[i], depth[i], low[i], high[i]) = Measure(points[i], eye, axis, forward, horizontal);
        var back = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            float ai = along[i], di = depth[i], hi = high[i];
            for (var j = 0; j < n; j++)
            {
                var lo = low[j];
                var span = hi - lo;
                if (span <= 1e-6f) continue;
                back = MathF.Max(back, (ai - along[j] - tan * (hi * di - lo * depth[j])) / (tan * span));
            }
        }
        return back;
    }

    // Four floats a point: 16 KB of stack at most, more points than the largest battle frames.
    private const int MeasuredOnStack = 1024;

    [ThreadStatic] private static float[]? largeBuffer;

    private static Span<float> LargeBuffer(int length)
    {
        if (largeBuffer == null || largeBuffer.Length < length) largeBuffer = new float[length];
        return largeBuffer.AsSpan(0, length);
    }

    private static float Middle(ReadOnlySpan<FramingPoint> points, Vector3 eye, Vector3 axis, Vector3 forward, float tan, float back, bool horizontal)
    {
        float low = float.NegativeInfinity, high = float.PositiveInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var (a, d, lo, hi) = Measure(points[i], eye, axis, forward, horizontal);
            low = MathF.Max(low, a - hi * tan * (d + back));
            high = MathF.Min(high, a - lo * tan * (d + back));
        }
        return (low + high) / 2f;
    }

    private static (float Along, float Depth, float Lo, float Hi) Measure(in FramingPoint p, Vector3 eye, Vector3 axis, Vector3 forward, bool horizontal)
    {
        var rel = p.World - eye;
        var lo = horizontal ? p.Min.X : p.Min.Y;
        var hi = horizontal ? p.Max.X : p.Max.Y;
        // Viewport fractions to normalized device units.
        return (Vector3.Dot(rel, axis), Vector3.Dot(rel, forward), lo * 2f - 1f, hi * 2f - 1f);
    }
}
