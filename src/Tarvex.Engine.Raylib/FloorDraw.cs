using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The cheapest a frame of a scene can be drawn here: every renderer in view this frame, baked into world space
/// with its material colour and merged into one mesh, drawn in one call with the scene's own lit shader, camera
/// and window. A renderer's frame over this one is what it spends on anything but the triangles themselves.
/// </summary>
public sealed class FloorDraw : IDisposable
{
    private readonly SceneProgram program = new("floor", ShaderSources.Vertex, ShaderSources.Fragment, false);
    private readonly MeshBuilder builder = new();
    private Raylib_cs.Mesh merged;
    private bool hasMesh;
    private Matrix4x4 view, projection;
    private Vector3 eye, forward;
    private Lighting light = new();

    /// <summary>Triangles of the merged mesh.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers merged into it.</summary>
    public int Renderers { get; private set; }

    /// <summary>Merges what the main camera sees of <paramref name="world"/> now; call it between frames, it is not timed.</summary>
    public void Capture(World world)
    {
        var camera = Camera.Main(world) ?? throw new InvalidOperationException("the scene has no main camera");
        // The frustum is the one the last frame was culled with: the camera has not moved since.
        var scene = RenderScene.For(world);
        view = RaylibConvert.ToRl(camera.ViewMatrix);
        projection = RaylibConvert.ToRl(camera.ProjectionMatrix);
        eye = camera.Transform.Position;
        forward = camera.Transform.Forward;
        light = Lighting.For(world);
        builder.Clear();
        Renderers = 0;
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn || r.Mesh!.VertexCount == 0 || !scene.IsInView(r.Bounds)) continue;
            builder.Add(r.Mesh!, r.Transform.LocalToWorldMatrix, r.SharedMaterial.Color);
            Renderers++;
        }
        Release();
        Triangles = builder.TriangleCount;
        if (builder.VertexCount == 0) return;
        merged = GpuMeshCache.Upload(builder.Build("floor"));
        hasMesh = true;
    }

    /// <summary>
    /// One whole frame: clear, the merged mesh, held to be shown by the next frame or <see cref="HeldFrame.Show"/>;
    /// saved as a PNG too when <paramref name="screenshotPath"/> is given.
    /// </summary>
    public void Frame(string? screenshotPath = null)
    {
        HeldFrame.Show();
        BeginDrawing();
        ClearBackground(RaylibConvert.ToRl(light.BackgroundColor));
        if (hasMesh)
        {
            CameraPass.Begin(projection, view);
            Rlgl.EnableBackfaceCulling();
            program.SetFrame(light, eye, forward);
            program.SetColor(Color.White);
            DrawMesh(merged, program.Material, Matrix4x4.Identity);
            CameraPass.End();
        }
        if (screenshotPath != null) Screenshot.SaveFrame(screenshotPath);
        // Shown as the game's frames are, so the floor gains what they gain from being held.
        HeldFrame.Hold();
    }

    private void Release()
    {
        if (!hasMesh) return;
        UnloadMesh(merged);
        hasMesh = false;
    }

    public void Dispose()
    {
        Release();
        program.Dispose();
    }
}
