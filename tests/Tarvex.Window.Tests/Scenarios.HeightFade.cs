/*
 * Shows one wall twice in a single run, before and after its material gets a fade line, and saves
 * a picture of each state. The pixel positions of two points on the wall go into the results, so
 * the same spots can be compared in both pictures.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>A tall height-fade wall across the camera's line of sight, drawn without and then with its line set.</summary>
    private static int HeightFade(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        var cameraObject = world.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 5, -10);
        cameraObject.Transform.LookAt(new Vector3(0, 5, 0));
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 5, 0);
        // Centred at y = 5 and 10 high, the wall stands on y = 0, with its front face at z = -0.5.
        wall.Transform.LocalScale = new Vector3(6, 10, 1);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box;
        // This id ties the fade settings to the value: the material's HeightFade names it, and the
        // frame callback sets the float under it.
        var line = Material.PropertyToId("_Line");
        renderer.SharedMaterial = new Material("Wall", BoxColor, ShaderKind.HeightFade)
        {
            HeightFade = new HeightFade(line, LineScale: -1f, Margin: 0.5f, Band: 1.5f, InnerRadius: 2.5f, OuterRadius: 6f),
        };
        var plain = Path.Combine(work, "plain.png");
        var faded = Path.Combine(work, "faded.png");
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 6,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                var r = (RaylibRenderer)w.Renderer!;
                if (frame == 2) r.RequestScreenshot(plain);
                // The line the wall fades above sits at y = 0.
                if (frame == 3) renderer.SharedMaterial.SetFloat(line, 0f);
                // The line is set two frames before this request, and only after the plain shot
                // was requested.
                if (frame == 5) r.RequestScreenshot(faded);
            },
        });
        var h = world.Screen.Height;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 5, -0.5f));
        var foot = camera.WorldToScreenPoint(new Vector3(0, 0.2f, -0.5f));
        results["centreX"] = (int)centre.X;
        // Screen points count y from the bottom and pictures from the top, hence the flip.
        results["centreY"] = (int)(h - centre.Y);
        results["footY"] = (int)(h - foot.Y);
        results["plain"] = plain;
        results["faded"] = faded;
        return code;
    }
}
