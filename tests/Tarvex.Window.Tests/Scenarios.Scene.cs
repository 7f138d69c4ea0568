using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>
    /// The height-fade scenario paints its wall in this colour too, so a change here reaches that
    /// one as well.
    /// </summary>
    public static readonly Color BoxColor = Color.FromBytes(230, 40, 30);
    public static readonly Color GroundColor = Color.FromBytes(90, 170, 80);

    /// <summary>A camera looking down at a lit box on a ground plane, with a Cyrillic label at the top.</summary>
    public static Camera BuildBoxScene(World world, string label)
    {
        var cameraObject = world.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0, 6, -8);
        cameraObject.Transform.LookAt(Vector3.Zero);

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Primitives.Plane;
        groundRenderer.SharedMaterial = new Material("Ground", GroundColor);

        var box = world.CreateObject("Box");
        // A side of 2 centred at y = 1 puts the box on the ground, with the face towards the
        // camera at z = -1. The sample points in Scene rely on these numbers.
        box.Transform.Position = new Vector3(0, 1, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = Primitives.Box;
        boxRenderer.SharedMaterial = new Material("Box", BoxColor);
        boxRenderer.CastsShadow = true;

        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(1080, 1920));
        var text = UiFactory.CreateText(world, "Label", canvas.Transform, new Vector2(800, 160), label, 110);
        text.Color = Color.White;
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 6;
        var rect = text.GetComponent<RectTransform>()!;
        // Equal anchors pin the label to the top centre without stretching it, so it keeps its 800
        // x 160 size. The offset then moves it down 200 canvas units.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -200);
        return camera;
    }

    private static int Scene(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        const string label = "Сила 42";
        var camera = BuildBoxScene(world, label);
        var shot = Path.Combine(work, "scene.png");
        var items = new List<UiDrawItem>();
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 4,
            ScreenshotPath = shot,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                // Frame 3 is the last of the four. The callback runs before that frame is drawn,
                // so the draw count read here belongs to an earlier one.
                if (frame != 3) return;
                var renderer = (RaylibRenderer)w.Renderer!;
                var font = renderer.Canvas.Font;
                // The space in the label needs a glyph too, as every character is checked.
                results["cyrillicGlyphs"] = font != null && label.All(c => font.HasGlyph(c));
                results["drawCalls"] = renderer.Scene.DrawCalls;
            },
        });
        var height = world.Screen.Height;
        // Stores a world point as a picture pixel. Screen y grows upwards and picture rows
        // downwards, so at a height of 960 a screen y of 200 becomes row 760.
        void Point(string name, Vector3 worldPoint)
        {
            var s = camera.WorldToScreenPoint(worldPoint);
            results[name + "X"] = (int)MathF.Round(s.X);
            results[name + "Y"] = (int)MathF.Round(height - s.Y);
        }
        // The samples are the middle of the box's front face, the ground 0.3 beyond its side at x
        // = 1, the ground 1.2 beyond that side, and a spot level with the face but past the
        // opposite side.
        Point("box", new Vector3(0, 1, -1));
        Point("shadow", new Vector3(1.3f, 0, 0));
        Point("ground", new Vector3(2.2f, 0, 0));
        Point("beside", new Vector3(-2.2f, 1, -1));
        CanvasSystem.For(world).BuildDrawList(items);
        // The scene has a single text, so the first text item is the label.
        var labelItem = items.First(i => i.Kind == UiDrawKind.Text);
        results["labelX0"] = (int)labelItem.PixelRect.X;
        results["labelX1"] = (int)labelItem.PixelRect.XMax;
        // The flip swaps the edges: the upper edge YMax gives the smaller row. At a height of 960,
        // a rectangle from 800 to 880 covers rows 80 to 160.
        results["labelY0"] = (int)(height - labelItem.PixelRect.YMax);
        results["labelY1"] = (int)(height - labelItem.PixelRect.Y);
        results["shot"] = shot;
        return code;
    }

    /// <summary>
    /// The box scene's label changed between two shots: first its text (shorter) and its colour, then, with the
    /// text kept, only its colour again. Glyphs are kept between frames; these are the changes they must follow.
    /// </summary>
    private static int LabelChange(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        BuildBoxScene(world, "Сила 42 000");
        var text = world.FindFirst<Text>()!;
        // The order matters: the callback picks shots by index, and the results name them shot0 to
        // shot2.
        var shots = new[] { "long", "short", "recoloured" }.Select(n => Path.Combine(work, n + ".png")).ToArray();
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 9,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                var renderer = (RaylibRenderer)w.Renderer!;
                // Each shot is requested two frames after the change it should show, and the next
                // change comes one frame after the request, so no change falls in the same frame
                // as a shot.
                switch (frame)
                {
                    case 2: renderer.RequestScreenshot(shots[0]); break;
                    case 3:
                        text.Value = "42";
                        text.Color = Color.FromBytes(40, 60, 230);
                        break;
                    case 5: renderer.RequestScreenshot(shots[1]); break;
                    case 6: text.Color = Color.FromBytes(240, 220, 20); break;
                    case 8: renderer.RequestScreenshot(shots[2]); break;
                }
            },
        });
        var items = new List<UiDrawItem>();
        CanvasSystem.For(world).BuildDrawList(items);
        // Read once, after the run, for all three pictures: the changes touch the text and its
        // colour, not its RectTransform.
        var label = items.First(i => i.Kind == UiDrawKind.Text).PixelRect;
        var height = world.Screen.Height;
        results["labelX0"] = (int)label.X;
        results["labelX1"] = (int)label.XMax;
        results["labelY0"] = (int)(height - label.YMax);
        results["labelY1"] = (int)(height - label.Y);
        for (var i = 0; i < shots.Length; i++) results["shot" + i] = shots[i];
        return code;
    }

    /// <summary>
    /// A crowd of small parts, turned, scaled evenly and unevenly, some mirrored, in many colours: the frame bakes
    /// them into batches, and a large crowd fills several. Shot once as the game draws it and once as the merged
    /// draw of the same visible triangles.
    /// </summary>
    private static int Crowd(string work, Log log, Dictionary<string, object> results, int parts)
    {
        var world = NewWorld(log);
        var cameraObject = world.CreateObject("Camera");
        cameraObject.AddComponent<Camera>().FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0, 14, -14);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var random = new Random(7);
        // The same 20 by 20 square whatever the count, so a larger crowd is a denser one, still all in view.
        var side = (int)MathF.Ceiling(MathF.Sqrt(parts));
        var spacing = 20f / side;
        for (var i = 0; i < parts; i++)
        {
            var part = world.CreateObject("Part " + i);
            part.Transform.Position = new Vector3((i % side + 0.5f) * spacing - 10f, 0.5f, (i / side + 0.5f) * spacing - 10f);
            part.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, random.NextSingle() * 2f, 0f);
            var size = (0.3f + 0.3f * random.NextSingle()) * spacing;
            part.Transform.LocalScale = (i % 3) switch
            {
                0 => new Vector3(size),
                1 => new Vector3(size, size * 1.8f, size * 0.6f),
                _ => new Vector3(-size, size, size),
            };
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = i % 5 == 0 ? Primitives.Sphere() : Primitives.Box;
            renderer.SharedMaterial = new Material("Part", Color.FromBytes((byte)(40 + i % 40 * 5), (byte)(200 - i % 7 * 20), (byte)(60 + i % 11 * 15)));
        }
        var frameShot = Path.Combine(work, "frame.png");
        var mergedShot = Path.Combine(work, "merged.png");
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 5,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                var renderer = (RaylibRenderer)w.Renderer!;
                if (frame == 3) renderer.RequestScreenshot(frameShot);
                if (frame != 4) return;
                results["drawCalls"] = renderer.Scene.DrawCalls;
                results["triangles"] = renderer.Scene.Triangles;
                results["batchBuffers"] = renderer.Scene.BatchBuffers;
                // Frames worked out and never drawn (the window skipped them) hand their loads' buffers back.
                for (var i = 0; i < 5; i++) renderer.Scene.Prepare(w);
                results["batchBuffersAfterUndrawn"] = renderer.Scene.BatchBuffers;
                // The merged draw's shader needs the window's context, which opens with the first frame.
                renderer.ShowHeld();
                using var merged = new MergedDraw();
                merged.Capture(w);
                merged.Frame(mergedShot);
                results["mergedTriangles"] = merged.Triangles;
            },
        });
        results["frameShot"] = frameShot;
        results["mergedShot"] = mergedShot;
        return code;
    }
}
