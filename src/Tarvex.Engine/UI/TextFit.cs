using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// How much room a label's text takes, wrapped at spaces as the backend wraps it, and the size at which it fits
/// its rectangle: a label whose words run longer in another language is drawn a little smaller, down to
/// <see cref="MinimumScale"/> of its size, rather than running out of its button or card.
/// </summary>
public static class TextFit
{
    /// <summary>Line advance as a multiple of the font size, the backend's own.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The smallest a label shrinks to, as a share of its font size; a text that needs more has no room.</summary>
    public const float MinimumScale = 0.7f;

    /// <summary>No label is drawn with glyphs shorter than this, in window pixels, however small the window.</summary>
    public const float SmallestDrawnSize = 12f;

    /// <summary>
    /// How far the floor may raise a label above its authored size. A card popping in from a small scale would
    /// otherwise draw its words huge for the first frames; settled layouts need far less than this.
    /// </summary>
    public const float MostRaised = 2.5f;

    /// <summary>
    /// <paramref name="size"/> (canvas units), raised where <paramref name="pixelsPerUnit"/> would draw it under
    /// <see cref="SmallestDrawnSize"/> pixels, but never past <see cref="MostRaised"/> times <paramref name="authored"/>.
    /// </summary>
    public static float Floored(float size, float authored, float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit) || size * pixelsPerUnit >= SmallestDrawnSize) return size;
        return MathF.Max(size, MathF.Min(SmallestDrawnSize / pixelsPerUnit, authored * MostRaised));
    }

    /// <summary>The width and height <paramref name="text"/> takes at <paramref name="size"/>, wrapped to <paramref name="maxWidth"/>.</summary>
    public static Vector2 Measure(FontMetrics font, string text, float size, float maxWidth)
    {
        var lines = 1;
        var widest = 0f;
        var x = 0f;
        var lineHasContent = false;
        var pendingSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '\n')
            {
                widest = MathF.Max(widest, x);
                lines++;
                x = 0f;
                pendingSpace = 0f;
                lineHasContent = false;
                i++;
                continue;
            }
            var start = i;
            var isSpace = text[i] == ' ';
            while (i < text.Length && text[i] != '\n' && (text[i] == ' ') == isSpace) i++;
            var width = font.Width(text.AsSpan(start, i - start), size);
            if (isSpace)
            {
                // Spaces at a line's start are dropped, and trailing ones do not count towards its width.
                if (lineHasContent) pendingSpace += width;
                continue;
            }
            if (lineHasContent && maxWidth > 0 && x + pendingSpace + width > maxWidth + 0.5f && pendingSpace > 0)
            {
                widest = MathF.Max(widest, x);
                lines++;
                x = 0f;
            }
            else
            {
                x += pendingSpace;
            }
            pendingSpace = 0f;
            x += width;
            lineHasContent = true;
        }
        widest = MathF.Max(widest, x);
        return new Vector2(widest, size * (1 + LineSpacing * (lines - 1)));
    }

    /// <summary>True when the text fits the box at that size (a hair of slack for rounding).</summary>
    public static bool Fits(FontMetrics font, string text, float size, Vector2 box)
    {
        var need = Measure(font, text, size, box.X);
        return need.X <= box.X * 1.01f + 0.5f && need.Y <= box.Y * 1.01f + 0.5f;
    }

    /// <summary>The largest size up to <paramref name="size"/> at which the text fits, but no less than <see cref="MinimumScale"/> of it.</summary>
    public static float Fit(FontMetrics font, string text, float size, Vector2 box)
    {
        if (text.Length == 0 || Fits(font, text, size, box)) return size;
        var low = size * MinimumScale;
        if (!Fits(font, text, low, box)) return low;
        var high = size;
        // A few halvings land within a fraction of a unit, and the label keeps the size it found.
        for (var k = 0; k < 8; k++)
        {
            var mid = (low + high) / 2;
            if (Fits(font, text, mid, box)) low = mid;
            else high = mid;
        }
        return low;
    }
}
