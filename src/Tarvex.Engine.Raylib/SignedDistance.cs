namespace Tarvex.Engine.Raylib;

/// <summary>
/// Turns a glyph's coverage bitmap into a signed distance field, so one atlas draws sharp edges and outlines at
/// any size. Exact Euclidean distances (two passes of the lower-envelope transform), refined by the bitmap's own
/// antialiased edge. 0.5 is the glyph's edge; values grow inside, 0 and 1 lie <c>spread</c> pixels out and in.
/// </summary>
public static class SignedDistance
{
    private const double Far = 1e20;

    /// <summary>The field of a <paramref name="width"/> x <paramref name="height"/> coverage bitmap, padded by <paramref name="spread"/> on every side.</summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height, int spread)
    {
        var w = width + 2 * spread;
        var h = height + 2 * spread;
        var n = w * h;
        var alpha = new float[n];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) alpha[(y + spread) * w + x + spread] = coverage[y * width + x] / 255f;
        }
        var toInside = new double[n];
        var toOutside = new double[n];
        for (var i = 0; i < n; i++)
        {
            var inside = alpha[i] >= 0.5f;
            toInside[i] = inside ? 0 : Far;
            toOutside[i] = inside ? Far : 0;
        }
        Transform2D(toInside, w, h);
        Transform2D(toOutside, w, h);
        var field = new byte[n];
        for (var i = 0; i < n; i++)
        {
            var a = alpha[i];
            // Outside: distance to the nearest inside pixel's centre, less half a pixel to reach its edge.
            var d = a >= 0.5f ? -((float)Math.Sqrt(toOutside[i]) - 0.5f) : (float)Math.Sqrt(toInside[i]) - 0.5f;
            // On the antialiased rim the coverage itself says where the edge crosses the pixel.
            if (a > 0f && a < 1f) d = 0.5f - a;
            var v = 0.5f - d / (2f * spread);
            field[i] = (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        }
        return field;
    }

    private static void Transform2D(double[] grid, int w, int h)
    {
        var size = Math.Max(w, h);
        var f = new double[size];
        var d = new double[size];
        var v = new int[size];
        var z = new double[size + 1];
        for (var x = 0; x < w; x++)
        {
            for (var y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, v, z);
            for (var y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, w, d, v, z);
            for (var x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    // Squared distance transform of one row: the lower envelope of the parabolas rooted at each sample.
    private static void Transform1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (var q = 1; q < n; q++)
        {
            var s = Intersect(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersect(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = (double)dq * dq + f[v[k]];
        }
    }

    private static double Intersect(double[] f, int q, int p) => (f[q] + q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
}
