using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>Draws a frame in the window: the lit 3D scene, its effects, then the interface on top.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly CanvasPainter canvas;
    private readonly SceneRenderer scene;
    private readonly HeldFrame held = new();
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

    /// <summary>Frames drawn so far, and the window's size in pixels when the last one was drawn.</summary>
    public int FramesDrawn { get; private set; }
    public (int Width, int Height) LastDrawnSize { get; private set; }

    /// <summary>The next rendered frame is saved as a PNG, interface included.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>
    /// Draws a frame and holds it (<see cref="HeldFrame"/>): the frame before it is shown here, once what this one
    /// shows has been worked out, and this one when the next is drawn or <see cref="ShowHeld"/> is called.
    /// </summary>
    public void Render(World world)
    {
        scene.Prepare(world);
        canvas.Prepare(world);
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        held.Show();
        // The last frame's window events came in as it was shown: after a resize this frame, laid out for the old
        // size, would show stretched for a moment; the next one is laid out for the new size.
        if ((GetRenderWidth() != width || GetRenderHeight() != height) && screenshotPath == null) return;
        BeginDrawing();
        FramesDrawn++;
        LastDrawnSize = (GetRenderWidth(), GetRenderHeight());
        ClearBackground(RaylibConvert.ToRl(Lighting.For(world).BackgroundColor));
        scene.DrawPrepared(world);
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
        held.Hold();
    }

    /// <summary>Shows the frame drawn last, if it is still held: before a load, or before something else draws into the window.</summary>
    public void ShowHeld() => held.Show();

    public void Dispose()
    {
        held.Show();
        scene.Dispose();
        canvas.Dispose();
    }
}
