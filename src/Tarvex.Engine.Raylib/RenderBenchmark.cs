using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>One scene size of the render benchmark: milliseconds per frame for the engine renderer and a bare loop.</summary>
/// <remarks>The processor milliseconds are the whole process's per frame, every thread of it (the rasteriser's too).</remarks>
public readonly record struct RenderBenchResult(int Units, double EngineMs, double BareMs, int Triangles, int EngineDrawCalls, int BareDrawCalls,
    double EngineCpuMs, double BareCpuMs)
{
    public double Ratio => BareMs > 0 ? EngineMs / BareMs : double.NaN;
}

/// <summary>
/// Times the engine's renderer against a bare raylib loop that draws the same meshes with the same
/// matrices and the same lit shader, one DrawMesh per renderer, in one window and one run.
/// </summary>
public static class RenderBenchmark
{
    public static IReadOnlyList<RenderBenchResult> Run(IReadOnlyList<int> unitCounts, Func<int, World> buildScene, bool antialiasing,
        int warmupFrames = 30, int frames = 300, int width = 540, int height = 960) =>
        InWindow(width, height, () =>
        {
            var results = new List<RenderBenchResult>();
            foreach (var units in unitCounts)
            {
                var world = buildScene(units);
                world.Screen.Resize(GetRenderWidth(), GetRenderHeight());
                results.Add(Compare(world, units, warmupFrames, frames));
            }
            return results;
        }, antialiasing);

    /// <summary>
    /// Whether the game's window multisamples here when the player has not chosen: not where GL draws in software,
    /// where 4x multisampling costs about half as much again on a big crowd. The benches open with it.
    /// </summary>
    public static bool GameAntialiasing => !DisplayProbe.DrawsInSoftware();

    /// <summary>Opens the benchmark's window (uncapped), with or without 4x multisampling, runs <paramref name="body"/> in it and closes it.</summary>
    public static T InWindow<T>(int width, int height, Func<T> body, bool antialiasing)
    {
        if (DisplayProbe.Missing() is string missing) throw new InvalidOperationException($"no window: {missing}");
        // The rasteriser the game's own window would have at this size.
        SoftwareRasteriser.Prepare(width, height, fullscreen: false);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(antialiasing ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(width, height, "Tarvex render benchmark");
        if (!IsWindowReady()) throw new InvalidOperationException("no window (no display?)");
        try
        {
            SetTargetFPS(0);
            return body();
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Times the engine's renderer on <paramref name="world"/> after a few warm-up frames of play, then the bare
    /// loop on the same frozen scene. The world's own renderer is put back afterwards.
    /// </summary>
    public static RenderBenchResult Compare(World world, int units, int warmupFrames = 30, int frames = 300)
    {
        var previous = world.Renderer;
        var wasHeadless = world.Headless;
        using var renderer = new RaylibRenderer(null, world.Log);
        world.Renderer = renderer;
        world.Headless = false;
        for (var i = 0; i < warmupFrames; i++) world.RunFrame(GameClock.HeadlessStep);
        var (engineMs, engineCpuMs) = Time(frames, () => renderer.Render(world), renderer.ShowHeld);
        var engineCalls = renderer.Scene.DrawCalls;
        var triangles = renderer.Scene.Triangles;
        world.Renderer = previous;
        world.Headless = wasHeadless;

        using var bare = new BareLoop(world);
        for (var i = 0; i < warmupFrames; i++) bare.Frame();
        var (bareMs, bareCpuMs) = Time(frames, bare.Frame);
        return new RenderBenchResult(units, engineMs, bareMs, triangles, engineCalls, bare.DrawCalls, engineCpuMs, bareCpuMs);
    }

    /// <summary>
    /// Mean wall and processor milliseconds of <paramref name="frame"/>; <paramref name="last"/> shows the last frame
    /// if it is held, inside the time.
    /// </summary>
    private static (double Wall, double Cpu) Time(int frames, Action frame, Action? last = null)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        last?.Invoke();
        return (watch.Elapsed.TotalMilliseconds / frames, (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames);
    }

    /// <summary>What a hand-written raylib program would do: clear, set the camera, DrawMesh everything.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World, Color Color, bool PixelFog)> draws = new();
        private readonly List<Raylib_cs.Mesh> uploaded = new();
        private readonly SceneProgram program, pixelFog;
        private readonly Matrix4x4 view, projection;
        private readonly Lighting light;
        private readonly Vector3 eye, forward;

        public BareLoop(World world)
        {
            var camera = Camera.Main(world) ?? throw new InvalidOperationException("the scene has no main camera");
            view = RaylibConvert.ToRl(camera.ViewMatrix);
            projection = RaylibConvert.ToRl(camera.ProjectionMatrix);
            eye = camera.Transform.Position;
            forward = camera.Transform.Forward;
            light = Lighting.For(world);
            program = new SceneProgram("bare", ShaderSources.Vertex, ShaderSources.Fragment, false);
            pixelFog = new SceneProgram("bare, fog per pixel", ShaderSources.VertexPixelFog, ShaderSources.FragmentPixelFog, false);
            var byMesh = new Dictionary<Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
            foreach (var r in RenderScene.For(world).Renderers)
            {
                if (!r.IsDrawn) continue;
                if (!byMesh.TryGetValue(r.Mesh!, out var rl))
                {
                    rl = GpuMeshCache.Upload(r.Mesh!);
                    byMesh[r.Mesh!] = rl;
                    uploaded.Add(rl);
                }
                var placed = r.Transform.LocalToWorldMatrix;
                draws.Add((rl, RaylibConvert.ToRl(placed), r.SharedMaterial.Color, FaceSpan.NeedsPixelFog(FaceSpan.LongestEdge(r.Mesh!), placed)));
            }
        }

        public int DrawCalls => draws.Count;

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(RaylibConvert.ToRl(light.BackgroundColor));
            CameraPass.Begin(projection, view);
            program.SetFrame(light, eye, forward);
            pixelFog.SetFrame(light, eye, forward);
            foreach (var (mesh, world, color, fogged) in draws)
            {
                var shader = fogged ? pixelFog : program;
                shader.SetColor(color);
                DrawMesh(mesh, shader.Material, world);
            }
            CameraPass.End();
            EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in uploaded) UnloadMesh(m);
            program.Dispose();
            pixelFog.Dispose();
        }
    }
}
