/*
 * Measures drawing cost for a list of crowd sizes, once with each multisampling setting, and
 * prints one row of figures per size. Run passes BuildScene to RenderBenchmark as a callback, so
 * the scene is defined here while the timing and the comparison happen there. Each BuildScene call
 * makes its own World and materials; the calls have only the static colours and the engine's
 * primitive meshes in common. The measured results come back as a list, which Print formats.
 */
using System.Globalization;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.App;

/// <summary>
/// Renders a field of low-poly units (eight parts each, from the engine's shared meshes) and prints the
/// engine renderer's milliseconds per frame beside a bare raylib loop drawing the same meshes. Needs a display.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Indexed by `i % 2` in BuildScene, so it needs at least two entries.
    /// </summary>
    private static readonly Color[] TeamColors = { Color.FromBytes(52, 120, 230), Color.FromBytes(220, 60, 50) };
    private static readonly Color Skin = Color.FromBytes(245, 205, 165);
    private static readonly Color Steel = Color.FromBytes(190, 196, 205);
    private static readonly Color Dark = Color.FromBytes(60, 50, 45);

    /// <summary>With the multisampling the game's window would have here, then with the other as a second figure.</summary>
    public static void Run(TextWriter output, int[] unitCounts)
    {
        var antialiasing = RenderBenchmark.GameAntialiasing;
        // Print flushes, so these figures are already out when the second, equally long list of
        // sizes starts.
        Print(output, "render", antialiasing, RenderBenchmark.Run(unitCounts, BuildScene, antialiasing));
        Print(output, "render.other", !antialiasing, RenderBenchmark.Run(unitCounts, BuildScene, !antialiasing));
    }

    private static void Print(TextWriter output, string prefix, bool antialiasing, IReadOnlyList<RenderBenchResult> results)
    {
        output.WriteLine($"{prefix}.antialiasing {(antialiasing ? 1 : 0)}");
        foreach (var r in results)
        {
            // The invariant culture keeps a decimal point on every machine. Cores are processor
            // time over wall time, taken before rounding: 12 ms over 4 ms prints 3.00.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{prefix}.units {r.Units} engine_ms {r.EngineMs:F1} engine_cpu_ms {r.EngineCpuMs:F1} engine_cores {r.EngineCpuMs / r.EngineMs:F2} bare_ms {r.BareMs:F1} bare_cpu_ms {r.BareCpuMs:F1} ratio {r.Ratio:F2} triangles {r.Triangles} engine_calls {r.EngineDrawCalls} bare_calls {r.BareDrawCalls}"));
        }
        output.Flush();
    }

    /// <summary>The units stand in two facing armies on a ground plane, all in view of one camera.</summary>
    public static World BuildScene(int units)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        // Makes each army a roughly square block: 100 units are 50 a side, the root is 7.07, so 8
        // columns and a depth of 11.2. The minimum of 1 keeps the depth above zero for an empty
        // scene.
        var columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(units / 2f)));
        var depth = columns * 1.4f;

        var cameraObject = world.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        // Height and distance grow with the depth, so larger armies are seen from further away; at
        // depth 11.2 the camera is at y 27.28, z -25.04.
        cameraObject.Transform.Position = new Vector3(0, depth * 1.9f + 6f, -depth * 1.7f - 6f);
        cameraObject.Transform.LookAt(new Vector3(0, 0, depth * 0.1f));

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(depth * 4 + 20, 1, depth * 4 + 20);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Primitives.Plane;
        groundRenderer.SharedMaterial = new Material("Ground", Color.FromBytes(110, 180, 90));

        var materials = new Dictionary<Color, Material>();
        // Hands out one material per colour, so all units use the same five instances instead of
        // eight new ones each.
        Material MaterialFor(Color c) => materials.TryGetValue(c, out var m) ? m : materials[c] = new Material(c.ToString(), c);

        for (var i = 0; i < units; i++)
        {
            var team = i % 2;
            // Two consecutive units share an index and so face each other across z = 0. An odd
            // count gives team 0 the extra unit.
            var index = i / 2;
            // Centres the columns on x = 0: with 8 of them, x runs from -4.9 to 4.9.
            var x = (index % columns - (columns - 1) / 2f) * 1.4f;
            // Integer division gives the row. The front rows stand at -1.5 and 1.5, and later rows
            // go outwards, away from the enemy.
            var z = (index / columns) * 1.4f + 1.5f;
            var position = new Vector3(x, 0, team == 0 ? -z : z);
            var unit = world.CreateObject($"Unit {i}");
            unit.AddComponent<BenchUnit>();
            unit.Transform.Position = position;
            // The half turn points team 1 towards negative z, so its cylinder, offset forward by
            // 0.25, also points at the other army.
            unit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, team == 0 ? 0f : MathF.PI);
            var body = TeamColors[team];
            Part(unit, Primitives.Box, new Vector3(0, 0.95f, 0), new Vector3(0.5f, 0.6f, 0.3f), MaterialFor(body), shadow: true);
            Part(unit, Primitives.Sphere(), new Vector3(0, 1.45f, 0), new Vector3(0.34f, 0.34f, 0.34f), MaterialFor(Skin), shadow: true);
            Part(unit, Primitives.Cone(), new Vector3(0, 1.72f, 0), new Vector3(0.36f, 0.3f, 0.36f), MaterialFor(body), shadow: false);
            Part(unit, Primitives.Box, new Vector3(-0.33f, 0.95f, 0), new Vector3(0.14f, 0.5f, 0.14f), MaterialFor(Skin), shadow: false);
            Part(unit, Primitives.Box, new Vector3(0.33f, 0.95f, 0), new Vector3(0.14f, 0.5f, 0.14f), MaterialFor(Skin), shadow: false);
            Part(unit, Primitives.Box, new Vector3(-0.12f, 0.33f, 0), new Vector3(0.18f, 0.66f, 0.2f), MaterialFor(Dark), shadow: true);
            Part(unit, Primitives.Box, new Vector3(0.12f, 0.33f, 0), new Vector3(0.18f, 0.66f, 0.2f), MaterialFor(Dark), shadow: true);
            Part(unit, Primitives.Cylinder(), new Vector3(0.42f, 1.1f, 0.25f), new Vector3(0.06f, 0.9f, 0.06f), MaterialFor(Steel), shadow: false);
        }
        world.RunFrame(GameClock.HeadlessStep);
        return world;
    }

    private static void Part(GameObject unit, Mesh mesh, Vector3 position, Vector3 scale, Material material, bool shadow)
    {
        // Parented at creation, so the local position and scale below are relative to the unit and
        // follow its half turn.
        var part = unit.World.CreateObject(mesh.Name, unit.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastsShadow = shadow;
    }

    /// <summary>Marks a unit's root, so that its parts share one blob shadow.</summary>
    private sealed class BenchUnit : Component;
}
