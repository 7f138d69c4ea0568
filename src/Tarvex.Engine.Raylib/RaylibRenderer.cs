using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>Draws a frame in the window: the lit 3D scene, its effects, then the interface on top.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly CanvasPainter canvas;
    private readonly SceneRenderer scene;
    private string? screenshotPath;

    public RaylibRenderer(FontAtlas? font, Log log)
    {
        canvas = new CanvasPainter(font, log);
        scene = new SceneRenderer(log);
        canvas.SceneViews = scene.DrawView;
    }

    /// <summary>The path of the last screenshot written, if any.</summary>
    public string? LastScreenshot { get; private set; }

    public CanvasPainter Canvas => canvas;
    public SceneRenderer Scene => scene;

    /// <summary>The next rendered frame is saved as a PNG, interface included.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public void Render(World world)
    {
        BeginDrawing();
        ClearBackground(RaylibConvert.ToRl(Lighting.For(world).BackgroundColor));
        scene.Draw(world);
        Rlgl.DisableBackfaceCulling();
        canvas.Paint(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (screenshotPath != null)
        {
            Screenshot.SaveFrame(screenshotPath);
            LastScreenshot = screenshotPath;
            screenshotPath = null;
        }
        EndDrawing();
    }

    public void Dispose()
    {
        scene.Dispose();
        canvas.Dispose();
    }
}
