using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Paints a <see cref="VectorIcon"/>: its shapes, back to front, laid out on a unit square (y up, centre 0) fitted
/// into the element's rectangle, each shape's colour multiplied by the element's.
/// </summary>
internal static class IconPainter
{
    [ThreadStatic] private static Vector2[]? outline;

    public static void Paint(VectorIcon? icon, Rectangle rect, Color tint)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        var canvas = new Canvas(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), size, tint);
        if (icon == null)
        {
            // An icon sprite made without its shapes still shows where it stands.
            canvas.Box(-0.5f, -0.5f, 0.5f, 0.5f, Color.White);
            return;
        }
        foreach (ref readonly var s in icon.Shapes)
        {
            switch (s.Kind)
            {
                case IconShapeKind.Circle:
                    canvas.Circle(s.X0, s.Y0, s.X1, s.Color);
                    break;
                case IconShapeKind.Box:
                    canvas.Box(s.X0, s.Y0, s.X1, s.Y1, s.Color);
                    break;
                case IconShapeKind.RoundedBox:
                    canvas.Rounded(s.X0, s.Y0, s.X1, s.Y1, s.X2, s.Color);
                    break;
                case IconShapeKind.Triangle:
                    canvas.Triangle(s.X0, s.Y0, s.X1, s.Y1, s.X2, s.Y2, s.Color);
                    break;
                case IconShapeKind.Ring:
                    canvas.Ring(s.X0, s.Y0, s.X1, s.Y1, s.X2, s.Y2, s.Color);
                    break;
                case IconShapeKind.Fan:
                    canvas.Fan(s.X0, s.Y0, s.Points ?? [], s.Color);
                    break;
            }
        }
    }

    /// <summary>The rectangle an icon's shapes cover on its unit square (y up); shapes may reach past the square.</summary>
    public static (float X0, float Y0, float X1, float Y1) Extent(VectorIcon? icon)
    {
        if (icon == null) return (-0.5f, -0.5f, 0.5f, 0.5f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Take(float x, float y, float r)
        {
            x0 = MathF.Min(x0, x - r);
            y0 = MathF.Min(y0, y - r);
            x1 = MathF.Max(x1, x + r);
            y1 = MathF.Max(y1, y + r);
        }
        foreach (ref readonly var s in icon.Shapes)
        {
            switch (s.Kind)
            {
                case IconShapeKind.Circle:
                    Take(s.X0, s.Y0, MathF.Abs(s.X1));
                    break;
                case IconShapeKind.Box:
                case IconShapeKind.RoundedBox:
                    Take(s.X0, s.Y0, 0);
                    Take(s.X1, s.Y1, 0);
                    break;
                case IconShapeKind.Triangle:
                    Take(s.X0, s.Y0, 0);
                    Take(s.X1, s.Y1, 0);
                    Take(s.X2, s.Y2, 0);
                    break;
                case IconShapeKind.Ring:
                    Take(s.X0, s.Y0, MathF.Max(MathF.Abs(s.X1), MathF.Abs(s.Y1)));
                    break;
                case IconShapeKind.Fan:
                    Take(s.X0, s.Y0, 0);
                    foreach (var p in s.Points ?? []) Take(p.X, p.Y, 0);
                    break;
            }
        }
        return x1 < x0 ? (0, 0, 0, 0) : (x0, y0, x1, y1);
    }

    /// <summary>Maps unit-square coordinates (y up) to pixels and multiplies colours by the tint.</summary>
    private readonly struct Canvas(Vector2 origin, float size, Color tint)
    {
        private Vector2 P(float x, float y) => new(origin.X + x * size, origin.Y - y * size);

        private RlColor C(Color c) => RaylibConvert.ToRl(c * tint);

        public void Circle(float x, float y, float r, Color c) => Shapes.Ellipse(P(x, y), r * size, r * size, C(c));

        public void Box(float x0, float y0, float x1, float y1, Color c)
        {
            var a = P(x0, y1);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y, (x1 - x0) * size, (y1 - y0) * size), C(c));
        }

        public void Rounded(float x0, float y0, float x1, float y1, float radius, Color c)
        {
            var a = P(x0, y1);
            Shapes.RoundedRectangle(new Rectangle(a.X, a.Y, (x1 - x0) * size, (y1 - y0) * size), radius * size, C(c));
        }

        public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color c) => Shapes.Triangle(P(ax, ay), P(bx, by), P(cx, cy), C(c));

        // Degrees as the unit square sees them (counter-clockwise from +x, y up) become clockwise on screen.
        public void Ring(float x, float y, float inner, float outer, float from, float to, Color c) =>
            Shapes.Arc(P(x, y), inner * size, outer * size, -to, -from, C(c));

        public void Fan(float x, float y, Vector2[] points, Color c)
        {
            // PERF: one scratch outline for every fan; icons are painted on the main thread each frame.
            if (outline == null || outline.Length < points.Length) outline = new Vector2[Math.Max(16, points.Length)];
            for (var i = 0; i < points.Length; i++) outline[i] = P(points[i].X, points[i].Y);
            Shapes.Fan(P(x, y), outline.AsSpan(0, points.Length), C(c));
        }
    }
}
