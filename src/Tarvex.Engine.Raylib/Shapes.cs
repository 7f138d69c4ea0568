using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Filled 2D shapes in raylib pixel space (y down), drawn through rlgl's batch. Every shape is sent as quads from
/// raylib's shapes texture, as raylib's own rectangles, rings and glyphs are: a change of primitive mode or of
/// texture would cut the batch into one more draw call, and under software GL each costs more than the shape.
/// </summary>
internal static class Shapes
{
    private const int Segments = 32;

    public static void RoundedRectangle(Rectangle rect, float radius, RlColor color)
    {
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shortest <= 1f)
        {
            DrawRectangleRec(rect, color);
            return;
        }
        var roundness = Math.Clamp(radius / (shortest / 2f), 0f, 1f);
        DrawRectangleRounded(rect, roundness, 8, color);
    }

    public static void Ellipse(Vector2 center, float rx, float ry, RlColor color)
    {
        // Two fan triangles to a quad: rlgl draws (centre, p2, p1, p0) as (centre, p2, p1) and (centre, p1, p0).
        Begin(Segments * 2, color);
        for (var i = 0; i < Segments; i += 2)
        {
            Rlgl.Vertex2f(center.X, center.Y);
            for (var k = 2; k >= 0; k--)
            {
                var a = (i + k) * MathF.Tau / Segments;
                Rlgl.Vertex2f(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry);
            }
        }
        End();
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Begin(4, color);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        End();
    }

    /// <summary>A fan from <paramref name="center"/> through the outline points (closed), e.g. a star.</summary>
    public static void Fan(Vector2 center, ReadOnlySpan<Vector2> outline, RlColor color)
    {
        var n = outline.Length;
        if (n < 2) return;
        Begin((n + 1) / 2 * 4, color);
        for (var i = 0; i < n; i += 2)
        {
            Rlgl.Vertex2f(center.X, center.Y);
            var a = outline[i];
            var b = outline[(i + 1) % n];
            // An odd outline ends on a lone triangle: its quad repeats the last corner.
            var c = i + 2 <= n ? outline[(i + 2) % n] : b;
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(c.X, c.Y);
        }
        End();
    }

    /// <summary>Part of a ring between two radii, angles in degrees clockwise from +x (y down).</summary>
    public static void Arc(Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, RlColor color) =>
        DrawRing(center, inner, outer, fromDegrees, toDegrees, Segments, color);

    private static void Begin(int vertices, RlColor color)
    {
        var texture = GetShapesTexture();
        var source = GetShapesTextureRectangle();
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // rlgl keeps the last texture coordinate for every vertex that sets none: without this one a shape drawn
        // after a glyph would read the glyph's coordinates, outline codes included.
        Rlgl.TexCoord2f((source.X + source.Width / 2) / texture.Width, (source.Y + source.Height / 2) / texture.Height);
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
