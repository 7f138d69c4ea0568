using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>Draws a frame in the window: the lit 3D scene, its effects, then the interface on top.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly CanvasPainter canvas;
    private readonly SceneRenderer scene;
    private readonly HeldFrame held;
    private readonly SceneTarget target = new();
    private readonly RenderScaleGovernor governor;
    private string? screenshotPath;
    // What the kept picture of the 3D view was drawn from: while the world stands still and none of it changed,
    // the picture is shown again instead of drawing the view.
    private Matrix4x4 keptView, keptProjection;
    private int keptAdded = -1;
    private float keptScale;
    private (int Width, int Height) keptSize;
    private int framesSinceDrawn;

    /// <summary>While nothing changes, a frame is drawn at least this often anyway (what the comparison misses shows then).</summary>
    public const int RedrawEveryFrames = 30;

    public RaylibRenderer(FontAtlas? font, Log log)
    {
        canvas = new CanvasPainter(font, log);
        scene = new SceneRenderer(log);
        canvas.SceneViews = scene.DrawView;
        var software = DisplayProbe.DrawsInSoftware();
        governor = new RenderScaleGovernor(software);
        Pacer = new FramePacer(software);
        held = new HeldFrame(Pacer);
    }

    /// <summary>The path of the last screenshot written, if any.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Keeps the frames to the window's rate (the window sets it).</summary>
    public FramePacer Pacer { get; }

    public CanvasPainter Canvas => canvas;
    public SceneRenderer Scene => scene;

    /// <summary>Frames drawn so far, and the window's size in pixels when the last one was drawn.</summary>
    public int FramesDrawn { get; private set; }
    public (int Width, int Height) LastDrawnSize { get; private set; }

    /// <summary>Frames whose 3D view was the kept picture, shown again because nothing in the world had moved.</summary>
    public int FramesReused { get; private set; }

    /// <summary>Frames not drawn at all: the world stood still and the interface was what the last frame showed.</summary>
    public int FramesSkipped { get; private set; }

    /// <summary>The next rendered frame is saved as a PNG, interface included.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>
    /// Draws a frame and holds it (<see cref="HeldFrame"/>): the frame before it is shown here, once what this one
    /// shows has been worked out, and this one when the next is drawn or <see cref="ShowHeld"/> is called.
    /// </summary>
    public void Render(World world)
    {
        var quality = RenderQuality.For(world);
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        // Multisampling is the window's: an off-screen picture would lose it, so a multisampled window draws its view
        // straight into the window unless the player asked for a smaller one.
        var multisampled = IsWindowState(ConfigFlags.Msaa4xHint);
        var scale = quality.Scale ?? governor.Scale;
        var still = world.Clock.DeltaTime == 0f && world.Clock.FrameCount > 1;
        var offScreen = scale < 1f || (still && !multisampled);
        var unchanged = still && SceneUnchanged(world, scale, width, height);
        var reuse = offScreen && unchanged && target.HasPicture && target.Width == Scaled(width, scale) && target.Height == Scaled(height, scale);
        if (!reuse) scene.Prepare(world);
        canvas.Prepare(world);
        held.Show();
        // PERF: a paused game whose menu is not moving shows the same picture frame after frame; under software GL
        // even clearing and presenting a window costs a share of a core at sixty frames a second. The window keeps
        // showing the last frame, and only its events are read, at the frame rate.
        if (unchanged && screenshotPath == null && ++framesSinceDrawn < RedrawEveryFrames && canvas.SameAsPainted())
        {
            FramesSkipped++;
            PollInputEvents();
            HeldFrame.CountPoll();
            Pacer.WaitInsteadOfFrame(world.Clock.TargetFrameRate);
            return;
        }
        framesSinceDrawn = 0;
        // The last frame's window events came in as it was shown: after a resize this frame, laid out for the old
        // size, would show stretched for a moment; the next one is laid out for the new size.
        if ((GetRenderWidth() != width || GetRenderHeight() != height) && screenshotPath == null)
        {
            target.Invalidate();
            governor.Restart();
            return;
        }
        BeginDrawing();
        // The first frame passes once through the off-screen picture, so the frame that first needs it (a change of
        // scale mid-battle) makes nothing new.
        if (FramesDrawn == 0) target.WarmUp();
        FramesDrawn++;
        LastDrawnSize = (width, height);
        var background = RaylibConvert.ToRl(Lighting.For(world).BackgroundColor);
        ClearBackground(background);
        if (offScreen)
        {
            if (!reuse)
            {
                target.Begin(Scaled(width, scale), Scaled(height, scale), background);
                scene.DrawPrepared(world);
                target.End();
            }
            else
            {
                FramesReused++;
            }
            target.Show(width, height);
        }
        else
        {
            target.Invalidate();
            scene.DrawPrepared(world);
        }
        Keep(world, scale, width, height);
        quality.DrawnScale = scale;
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
        // A shown-again picture says nothing of what drawing the view costs.
        if (!reuse) governor.AfterFrame(Environment.CpuUsage.TotalTime, Pacer.Rate);
    }

    private static int Scaled(int size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    // Whether the 3D view would show what the last drawn frame showed: same camera, same renderers, same size.
    private bool SceneUnchanged(World world, float scale, int width, int height)
    {
        if (keptScale != scale || keptSize != (width, height)) return false;
        var camera = Camera.Main(world);
        var renderScene = world.FindService<RenderScene>();
        return camera != null && renderScene != null && renderScene.AddedCount == keptAdded &&
            camera.ViewMatrix == keptView && camera.ProjectionMatrix == keptProjection;
    }

    private void Keep(World world, float scale, int width, int height)
    {
        keptSize = (width, height);
        var camera = Camera.Main(world);
        var renderScene = world.FindService<RenderScene>();
        keptScale = scale;
        keptAdded = renderScene?.AddedCount ?? -1;
        keptView = camera?.ViewMatrix ?? default;
        keptProjection = camera?.ProjectionMatrix ?? default;
    }

    /// <summary>Shows the frame drawn last, if it is still held: before a load, or before something else draws into the window.</summary>
    public void ShowHeld() => held.Show();

    public void Dispose()
    {
        held.Show();
        target.Dispose();
        scene.Dispose();
        canvas.Dispose();
    }
}
