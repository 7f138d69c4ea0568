using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>The flat shapes of <see cref="ShapesAfterText"/>: name, colour and share of its square it fills.</summary>
    public static readonly (string Name, Color Color, float Share)[] FlatShapes =
    [
        ("circle", Color.FromBytes(30, 200, 60), MathF.PI / 4),
        ("triangle", Color.FromBytes(240, 40, 200), 0.5f),
        // Five corners: a fan with an odd outline ends on a lone triangle.
        ("pentagon", Color.FromBytes(250, 150, 20), 2.5f * 0.25f * MathF.Sin(MathF.Tau / 5)),
        ("rounded", Color.FromBytes(40, 90, 250), 1f - (4f - MathF.PI) * 0.2f * 0.2f),
    ];

    /// <summary>
    /// Flat shapes, each drawn straight after a label's glyphs, in a row across the middle of the screen, and a
    /// label half covered by a later panel; every image's pixel rectangle (top-left origin) and one screenshot.
    /// </summary>
    private static int ShapesAfterText(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(1080, 1920));
        Vector2[] pentagon = [.. Enumerable.Range(0, 5).Select(i => new Vector2(MathF.Cos(MathF.PI / 2 + i * MathF.Tau / 5), MathF.Sin(MathF.PI / 2 + i * MathF.Tau / 5)) * 0.5f)];
        Sprite[] sprites =
        [
            Sprite.Circle,
            Sprite.Icon(new VectorIcon("triangle", IconShape.Triangle(-0.5f, -0.5f, 0.5f, -0.5f, -0.5f, 0.5f, Color.White))),
            Sprite.Icon(new VectorIcon("pentagon", IconShape.Fan(0, 0, pentagon, Color.White))),
            // Corners of a fifth of the side.
            Sprite.Rounded(48),
        ];
        for (var i = 0; i < FlatShapes.Length; i++)
        {
            var label = UiFactory.CreateText(world, "Label " + i, canvas.Transform, new Vector2(240, 120), "Сила", 60);
            label.Color = Color.White;
            label.OutlineColor = Color.Black;
            label.OutlineWidth = 4;
            Place(label.GetComponent<RectTransform>()!, new Vector2(-390 + 260 * i, 300));
            var shape = UiFactory.CreateImage(world, FlatShapes[i].Name, canvas.Transform, new Vector2(240, 240), FlatShapes[i].Color, sprites[i]);
            Place(shape.GetComponent<RectTransform>()!, new Vector2(-390 + 260 * i, 0));
        }
        // A label and, after it, a panel over its last letters (not its centre): the panel must stay on top.
        var covered = UiFactory.CreateText(world, "Covered", canvas.Transform, new Vector2(600, 160), "Сила Сила", 110);
        covered.Color = Color.White;
        Place(covered.GetComponent<RectTransform>()!, new Vector2(0, -400));
        var panel = UiFactory.CreateImage(world, "panel", canvas.Transform, new Vector2(240, 200), Color.FromBytes(20, 20, 90));
        Place(panel.GetComponent<RectTransform>()!, new Vector2(180, -400));
        var shot = Path.Combine(work, "shapes.png");
        var code = RaylibHost.RunWindowed(world, new WindowOptions { Frames = 3, ScreenshotPath = shot, ConfigFolder = "", Audio = false });
        var items = new List<UiDrawItem>();
        CanvasSystem.For(world).BuildDrawList(items);
        var height = world.Screen.Height;
        foreach (var item in items.Where(i => i.Kind == UiDrawKind.Image))
        {
            var name = item.Graphic.GameObject.Name;
            var r = item.PixelRect;
            results[name + "X0"] = (int)MathF.Round(r.X);
            results[name + "X1"] = (int)MathF.Round(r.XMax) - 1;
            results[name + "Y0"] = (int)MathF.Round(height - r.YMax);
            results[name + "Y1"] = (int)MathF.Round(height - r.Y) - 1;
        }
        results["shot"] = shot;
        return code;
    }

    private static void Place(RectTransform rect, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
    }
}
