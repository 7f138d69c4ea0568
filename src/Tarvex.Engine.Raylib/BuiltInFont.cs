/*
 * Measures and draws text in raylib's default font one UTF-16 unit at a time; both methods step by
 * the same advance, so a change to one must be repeated in the other or alignment drifts.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>raylib's own pixel font, for when the shipped TTF is missing: Latin only, but never nothing.</summary>
internal static class BuiltInFont
{
    public static float Measure(ReadOnlySpan<char> text, float size)
    {
        var f = GetFontDefault();
        var scale = size / f.BaseSize;
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var g = GetGlyphInfo(f, text[i]);
            // A zero advance falls back to 0.6 of the base size, plus one scaled pixel of spacing,
            // even after the last glyph: base 10 at size 20 gives 6 * 2 + 2 = 14.
            w += (g.AdvanceX != 0 ? g.AdvanceX : f.BaseSize * 0.6f) * scale + scale;
        }
        return w;
    }

    public static void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor color)
    {
        var f = GetFontDefault();
        var scale = size / f.BaseSize;
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var g = GetGlyphInfo(f, text[i]);
            // A space skips only the drawing; x still moves on below.
            if (text[i] != ' ') DrawTextCodepoint(f, text[i], new Vector2(x, topLeft.Y), size, color);
            x += (g.AdvanceX != 0 ? g.AdvanceX : f.BaseSize * 0.6f) * scale + scale;
        }
    }
}
