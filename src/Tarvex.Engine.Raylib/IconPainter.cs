using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The named icons, drawn from a few flat shapes. Each icon has its own colours, which the element's
/// colour multiplies, as a tinted picture would. Shapes are laid out on a unit square (y up, centre 0)
/// fitted into the element's rectangle.
/// </summary>
internal static class IconPainter
{
    private static readonly Color Gold = new(1f, 0.78f, 0.12f);
    private static readonly Color GoldLight = new(1f, 0.9f, 0.38f);
    private static readonly Color GoldDark = new(0.8f, 0.52f, 0.05f);
    private static readonly Color Bone = new(0.96f, 0.95f, 0.9f);
    private static readonly Color Ink = new(0.12f, 0.1f, 0.12f);
    private static readonly Color Steel = new(0.82f, 0.86f, 0.9f);
    private static readonly Color SteelDark = new(0.45f, 0.5f, 0.58f);
    private static readonly Color Wood = new(0.55f, 0.33f, 0.15f);
    private static readonly Color Skin = new(1f, 0.84f, 0.68f);
    private static readonly Color ShieldBlue = new(0.2f, 0.42f, 0.85f);

    [ThreadStatic] private static Vector2[]? outline;

    public static void Paint(string name, Rectangle rect, Color tint)
    {
        var size = MathF.Min(rect.Width, rect.Height);
        var origin = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var icon = new Canvas(origin, size, tint);
        switch (name)
        {
            case "coin":
                icon.Circle(0, 0, 0.5f, GoldDark);
                icon.Circle(0, 0, 0.44f, Gold);
                icon.Circle(0, 0, 0.32f, GoldLight);
                icon.Box(-0.06f, -0.2f, 0.06f, 0.2f, GoldDark);
                break;
            case "lock":
                icon.Ring(0, 0.1f, 0.17f, 0.27f, 0, 180, SteelDark);
                icon.Box(-0.27f, 0.05f, -0.17f, 0.12f, SteelDark);
                icon.Box(0.17f, 0.05f, 0.27f, 0.12f, SteelDark);
                icon.Rounded(-0.36f, -0.46f, 0.36f, 0.08f, 0.08f, Gold);
                icon.Circle(0, -0.14f, 0.08f, Ink);
                icon.Box(-0.035f, -0.32f, 0.035f, -0.15f, Ink);
                break;
            case "skull":
                icon.Circle(0, 0.08f, 0.38f, Bone);
                icon.Rounded(-0.22f, -0.44f, 0.22f, -0.1f, 0.06f, Bone);
                icon.Circle(-0.14f, 0.04f, 0.1f, Ink);
                icon.Circle(0.14f, 0.04f, 0.1f, Ink);
                icon.Tri(0, -0.08f, -0.05f, -0.18f, 0.05f, -0.18f, Ink);
                icon.Box(-0.1f, -0.44f, -0.06f, -0.3f, Ink);
                icon.Box(-0.02f, -0.44f, 0.02f, -0.3f, Ink);
                icon.Box(0.06f, -0.44f, 0.1f, -0.3f, Ink);
                break;
            case "hand":
                icon.Rounded(-0.1f, -0.02f, 0.06f, 0.48f, 0.08f, Skin);
                icon.Rounded(-0.26f, -0.46f, 0.26f, 0.1f, 0.12f, Skin);
                icon.Rounded(0.04f, -0.02f, 0.18f, 0.16f, 0.06f, Skin);
                icon.Rounded(0.14f, -0.08f, 0.28f, 0.1f, 0.06f, Skin);
                icon.Rounded(-0.4f, -0.2f, -0.18f, -0.04f, 0.07f, Skin);
                break;
            case "arrow":
                icon.Tri(0, 0.48f, -0.38f, 0.02f, 0.38f, 0.02f, Color.White);
                icon.Box(-0.13f, -0.46f, 0.13f, 0.04f, Color.White);
                break;
            case "star":
                icon.Star(0, 0, 0.5f, 0.21f, Gold);
                icon.Star(0, 0, 0.34f, 0.15f, GoldLight);
                break;
            case "crown":
                icon.Box(-0.4f, -0.34f, 0.4f, -0.12f, Gold);
                icon.Tri(-0.4f, -0.14f, -0.4f, 0.3f, -0.12f, -0.14f, Gold);
                icon.Tri(-0.2f, -0.14f, 0f, 0.38f, 0.2f, -0.14f, Gold);
                icon.Tri(0.12f, -0.14f, 0.4f, 0.3f, 0.4f, -0.14f, Gold);
                icon.Circle(-0.4f, 0.32f, 0.07f, GoldLight);
                icon.Circle(0f, 0.4f, 0.07f, GoldLight);
                icon.Circle(0.4f, 0.32f, 0.07f, GoldLight);
                icon.Box(-0.4f, -0.3f, 0.4f, -0.24f, GoldDark);
                break;
            case "shield":
                icon.Shield(0.46f, SteelDark);
                icon.Shield(0.38f, ShieldBlue);
                icon.Box(-0.04f, -0.3f, 0.04f, 0.3f, Steel);
                icon.Box(-0.24f, 0.04f, 0.24f, 0.12f, Steel);
                break;
            case "sword":
                icon.Box(-0.06f, -0.12f, 0.06f, 0.4f, Steel);
                icon.Tri(-0.06f, 0.4f, 0f, 0.5f, 0.06f, 0.4f, Steel);
                icon.Box(-0.24f, -0.18f, 0.24f, -0.1f, GoldDark);
                icon.Box(-0.045f, -0.4f, 0.045f, -0.18f, Wood);
                icon.Circle(0, -0.44f, 0.07f, GoldDark);
                break;
            default:
                icon.Box(-0.5f, -0.5f, 0.5f, 0.5f, Color.White);
                break;
        }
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

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c) => Shapes.Triangle(P(ax, ay), P(bx, by), P(cx, cy), C(c));

        // Degrees as the unit square sees them (counter-clockwise from +x, y up) become clockwise on screen.
        public void Ring(float x, float y, float inner, float outer, float from, float to, Color c) =>
            Shapes.Arc(P(x, y), inner * size, outer * size, -to, -from, C(c));

        public void Star(float x, float y, float outer, float inner, Color c)
        {
            var points = outline ??= new Vector2[16];
            for (var i = 0; i < 10; i++)
            {
                var angle = MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? outer : inner;
                points[i] = P(x + MathF.Cos(angle) * r, y + MathF.Sin(angle) * r);
            }
            Shapes.Fan(P(x, y), points.AsSpan(0, 10), C(c));
        }

        public void Shield(float half, Color c)
        {
            var points = outline ??= new Vector2[16];
            points[0] = P(-half, half);
            points[1] = P(half, half);
            points[2] = P(half, -half * 0.1f);
            points[3] = P(half * 0.55f, -half * 0.7f);
            points[4] = P(0, -half * 1.05f);
            points[5] = P(-half * 0.55f, -half * 0.7f);
            points[6] = P(-half, -half * 0.1f);
            Shapes.Fan(P(0, 0), points.AsSpan(0, 7), C(c));
        }
    }
}
