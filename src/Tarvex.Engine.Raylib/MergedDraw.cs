using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The cheapest a frame of a scene can be drawn here, the bench's baseline: every renderer in view this frame,
/// baked into world space with its material colour and merged into as few meshes as 16-bit indices allow, drawn
/// with the scene's own lit shader, camera and window. The pieces go in the order the frame draws them (small
/// parts near to far, then the large meshes), so depth rejects the same hidden pixels in both, and a renderer's
/// frame over this one is what it spends on anything but the triangles themselves.
/// </summary>
public sealed class MergedDraw : IDisposable
{
    // One merged mesh holds at most this many vertices, so it stays indexed as the frame's meshes are: an
    // unindexed mesh shades every corner of every triangle, which made the merged draw slower than the frame.
    private const int MaxVertices = ushort.MaxValue;

    private readonly SceneProgram program = new("merged", ShaderSources.Vertex, ShaderSources.Fragment, false);
    private readonly SceneProgram pixelFog = new("merged, fog per pixel", ShaderSources.VertexPixelFog, ShaderSources.FragmentPixelFog, false);
    private readonly Dictionary<Mesh, float> longestEdges = new(ReferenceEqualityComparer.Instance);
    private readonly HeldFrame held = new();
    private readonly MeshBuilder builder = new();
    private readonly List<(Raylib_cs.Mesh Mesh, bool PixelFog)> merged = new();
    private readonly List<(MeshRenderer Renderer, bool Large, bool PixelFog, float Distance)> pieces = new();
    private Matrix4x4 view, projection;
    private Vector3 eye, forward;
    private Lighting light = new();

    /// <summary>Triangles of the merged meshes.</summary>
    public int Triangles { get; private set; }

    /// <summary>Renderers merged into them.</summary>
    public int Renderers { get; private set; }

    /// <summary>Draw calls a frame of it makes.</summary>
    public int DrawCalls => merged.Count;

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
        pieces.Clear();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn || r.Mesh!.VertexCount == 0 || !scene.IsInView(r.Bounds)) continue;
            if (!longestEdges.TryGetValue(r.Mesh!, out var edge)) longestEdges[r.Mesh!] = edge = FaceSpan.LongestEdge(r.Mesh!);
            // As the frame draws them: faces large in the world fogged per pixel, after the rest.
            var pixelFog = FaceSpan.NeedsPixelFog(edge, r.Transform.LocalToWorldMatrix);
            pieces.Add((r, pixelFog || r.Mesh!.VertexCount > SceneRenderer.MaxBakedVertices, pixelFog, Vector3.DistanceSquared(r.Bounds.Center, eye)));
        }
        pieces.Sort(static (a, b) => a.Large != b.Large ? a.Large.CompareTo(b.Large) :
            a.PixelFog != b.PixelFog ? a.PixelFog.CompareTo(b.PixelFog) : a.Distance.CompareTo(b.Distance));
        Release();
        builder.Clear();
        Renderers = pieces.Count;
        Triangles = 0;
        var fogged = false;
        foreach (var (r, _, pixelFogged, _) in pieces)
        {
            if (builder.VertexCount > 0 && (pixelFogged != fogged || builder.VertexCount + r.Mesh!.VertexCount > MaxVertices)) Upload(fogged);
            fogged = pixelFogged;
            builder.Add(r.Mesh!, r.Transform.LocalToWorldMatrix, r.SharedMaterial.Color);
        }
        Upload(fogged);
    }

    private void Upload(bool pixelFogged)
    {
        if (builder.VertexCount == 0) return;
        Triangles += builder.TriangleCount;
        merged.Add((GpuMeshCache.Upload(builder.Build("merged")), pixelFogged));
        builder.Clear();
    }

    /// <summary>
    /// One whole frame: clear, the merged meshes, held to be shown by the next frame or <see cref="ShowHeld"/>;
    /// saved as a PNG too when <paramref name="screenshotPath"/> is given.
    /// </summary>
    public void Frame(string? screenshotPath = null)
    {
        held.Show();
        BeginDrawing();
        ClearBackground(RaylibConvert.ToRl(light.BackgroundColor));
        if (merged.Count > 0)
        {
            CameraPass.Begin(projection, view);
            Rlgl.EnableBackfaceCulling();
            program.SetFrame(light, eye, forward);
            program.SetColor(Color.White);
            pixelFog.SetFrame(light, eye, forward);
            pixelFog.SetColor(Color.White);
            foreach (var (mesh, fogged) in merged) DrawMesh(mesh, (fogged ? pixelFog : program).Material, Matrix4x4.Identity);
            CameraPass.End();
        }
        if (screenshotPath != null) Screenshot.SaveFrame(screenshotPath);
        // Shown as the game's frames are, so the merged draw gains what they gain from being held.
        held.Hold();
    }

    /// <summary>Shows the last frame drawn, if it is still held.</summary>
    public void ShowHeld() => held.Show();

    private void Release()
    {
        foreach (var (mesh, _) in merged) UnloadMesh(mesh);
        merged.Clear();
    }

    public void Dispose()
    {
        held.Show();
        if (IsWindowReady()) Release();
        program.Dispose();
        pixelFog.Dispose();
    }
}
