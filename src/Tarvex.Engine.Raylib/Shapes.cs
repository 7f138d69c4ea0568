using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>Filled 2D shapes in raylib pixel space (y down), drawn through rlgl's batch.</summary>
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
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(center.X + MathF.Cos(a1) * rx, center.Y + MathF.Sin(a1) * ry);
            Rlgl.Vertex2f(center.X + MathF.Cos(a0) * rx, center.Y + MathF.Sin(a0) * ry);
        }
        Rlgl.End();
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>A fan from <paramref name="center"/> through the outline points (closed), e.g. a star.</summary>
    public static void Fan(Vector2 center, ReadOnlySpan<Vector2> outline, RlColor color)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
    }

    /// <summary>Part of a ring between two radii, angles in degrees clockwise from +x (y down).</summary>
    public static void Arc(Vector2 center, float inner, float outer, float fromDegrees, float toDegrees, RlColor color) =>
        DrawRing(center, inner, outer, fromDegrees, toDegrees, Segments, color);
}
