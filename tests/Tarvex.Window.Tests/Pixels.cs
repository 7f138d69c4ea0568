/*
 * Turns screenshots into numbers that tests can assert on: where a colour lies, how large a
 * picture is, how many pixels match or differ. Each call loads its file afresh and unloads it in a
 * finally block, because the pixels are native memory that the garbage collector does not free.
 * Tolerances apply to red, green and blue separately, and alpha is ignored.
 */
using static Raylib_cs.Raylib;

namespace Tarvex.Window.Tests;

/// <summary>Reads screenshots with raylib's image loader (CPU only, no window needed).</summary>
public static class Pixels
{
    /// <summary>The bounding box (top-left origin, inclusive) of pixels within <paramref name="tolerance"/> of a colour.</summary>
    public static (int X0, int Y0, int X1, int Y1)? FindColor(string png, byte r, byte g, byte b, int tolerance)
    {
        var image = LoadImage(png);
        try
        {
            // The bounds start inverted so that the first match sets all four: a single match at
            // (12, 7) gives (12, 7, 12, 7). With no match x1 stays -1, which becomes null.
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = GetImageColor(image, x, y);
                    // Subtracting bytes yields an int, so 10 - 250 is -240 and not a wrapped
                    // value.
                    if (Math.Abs(c.R - r) > tolerance || Math.Abs(c.G - g) > tolerance || Math.Abs(c.B - b) > tolerance) continue;
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
            }
            return x1 < 0 ? null : (x0, y0, x1, y1);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public static (int Width, int Height) Size(string png)
    {
        var image = LoadImage(png);
        try { return (image.Width, image.Height); }
        finally { UnloadImage(image); }
    }

    /// <summary>
    /// Coordinates count from the top left and must lie inside the picture, as nothing clamps them
    /// here.
    /// </summary>
    public static Raylib_cs.Color At(string png, int x, int y)
    {
        var image = LoadImage(png);
        try { return GetImageColor(image, x, y); }
        finally { UnloadImage(image); }
    }

    /// <summary>How many pixels of two pictures of one size differ by more than <paramref name="tolerance"/> in some channel.</summary>
    public static int Differing(string a, string b, int tolerance)
    {
        var first = LoadImage(a);
        var second = LoadImage(b);
        try
        {
            // Pictures of different sizes count as wholly different: a first picture of 360 x 640
            // gives 230400.
            if (first.Width != second.Width || first.Height != second.Height) return first.Width * first.Height;
            var n = 0;
            for (var y = 0; y < first.Height; y++)
            {
                for (var x = 0; x < first.Width; x++)
                {
                    var p = GetImageColor(first, x, y);
                    var q = GetImageColor(second, x, y);
                    if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance) n++;
                }
            }
            return n;
        }
        finally
        {
            UnloadImage(first);
            UnloadImage(second);
        }
    }

    /// <summary>How many pixels in a rectangle (top-left origin) are within <paramref name="tolerance"/> of a colour.</summary>
    public static int Count(string png, int x0, int y0, int x1, int y1, byte r, byte g, byte b, int tolerance)
    {
        var image = LoadImage(png);
        try
        {
            var n = 0;
            // Both ends are inclusive and cut to the picture: x from 530 to 560 in a 540 pixel
            // wide one reads the 10 columns 530 to 539. A rectangle wholly outside counts 0.
            for (var y = Math.Max(0, y0); y <= Math.Min(image.Height - 1, y1); y++)
            {
                for (var x = Math.Max(0, x0); x <= Math.Min(image.Width - 1, x1); x++)
                {
                    var c = GetImageColor(image, x, y);
                    if (Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance) n++;
                }
            }
            return n;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
