/*
 * Renders one wall in two states within a single run and saves a picture of each, so that the same
 * pixels can be compared before and after the fade line is set. The camera looks level along z at
 * the wall's middle. Once the window has closed, two points on the wall are projected to the
 * screen and reported with the picture paths.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    /// <summary>A tall tower-fade wall across the camera's line of sight, drawn without and then with "_WPosY".</summary>
    private static int TowerFade(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        var cameraObject = world.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 5, -10);
        cameraObject.Transform.LookAt(new Vector3(0, 5, 0));
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 5, 0);
        wall.Transform.LocalScale = new Vector3(6, 10, 1);
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box;
        renderer.SharedMaterial = new Material("Tower", BoxColor, ShaderKind.TowerFade);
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
                // The plain picture is requested a frame before the material changes, because the
                // wall's one material serves both pictures.
                if (frame == 2) r.RequestScreenshot(plain);
                // The line the tower fades above sits at y = 0 (the property holds it negated).
                if (frame == 3) renderer.SharedMaterial.SetFloat("_WPosY", 0f);
                if (frame == 5) r.RequestScreenshot(faded);
            },
        });
        var h = world.Screen.Height;
        // Both points lie at z = -0.5, the near face of a unit box scaled by 1 in depth.
        // Subtracting from the height turns the engine's bottom-left origin into the picture's
        // top-left one.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 5, -0.5f));
        var foot = camera.WorldToScreenPoint(new Vector3(0, 0.2f, -0.5f));
        results["centreX"] = (int)centre.X;
        results["centreY"] = (int)(h - centre.Y);
        results["footY"] = (int)(h - foot.Y);
        results["plain"] = plain;
        results["faded"] = faded;
        return code;
    }
}
