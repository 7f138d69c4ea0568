using System.Numerics;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    private static World NewWorld(Log log, IInput? input = null)
    {
        var world = new World(new WorldOptions
        {
            Log = log,
            ContentRoot = ContentRoot(),
            Input = input,
        });
        // Drawn at full size whatever the machine's load: the size chosen from frame costs would make shots vary.
        RenderQuality.For(world).Scale = 1f;
        return world;
    }

    /// <summary>Opens at the remembered size (or the default), resizes to the requested one and closes.</summary>
    private static int Placement(string work, Log log, Dictionary<string, object> results, string resizeTo)
    {
        var world = NewWorld(log);
        var config = Path.Combine(work, "config", "tarvex");
        // "620x900" splits into two parts and triggers the resize at frame 1; an empty argument
        // leaves no parts, so the run only reports the size it opened at.
        var target = resizeTo.Split('x', StringSplitOptions.RemoveEmptyEntries);
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 6,
            ConfigFolder = config,
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                // Taken before the resize at frame 1, and from Raylib itself, so this is the size
                // the window really opened with.
                if (frame == 0)
                {
                    results["openedWidth"] = GetScreenWidth();
                    results["openedHeight"] = GetScreenHeight();
                }
                if (frame == 1 && target.Length == 2) SetWindowSize(int.Parse(target[0]), int.Parse(target[1]));
                // Four frames after the resize request, which gives the new size time to reach the
                // world's screen.
                if (frame == 5)
                {
                    results["screenWidth"] = w.Screen.Width;
                    results["screenHeight"] = w.Screen.Height;
                }
            },
        });
        // Read only after RunWindowed has returned, so these describe the state the world is left
        // in once its window is gone.
        results["headlessAfter"] = world.Headless;
        results["rendererAfter"] = world.Renderer != null;
        return code;
    }

    /// <summary>
    /// Resizes the window, F11s into fullscreen and closes there ("close"), or reopens at what was remembered and
    /// F11s back to the window ("back"). The remembered placement is read back from the config folder.
    /// </summary>
    private static int Fullscreen(string work, Log log, Dictionary<string, object> results, string step)
    {
        var input = new ScriptedInput();
        var world = NewWorld(log, input);
        var config = Path.Combine(work, "config", "tarvex");
        // Any step other than "close" skips the resize and keeps the size the window opened with.
        var close = step == "close";
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 14,
            ConfigFolder = config,
            Audio = false,
            UseRealInput = false,
            BeforeFrame = (w, frame) =>
            {
                if (frame == 0) results["openedFullscreen"] = RaylibWindow.IsFullscreen;
                if (close && frame == 1) SetWindowSize(620, 900);
                // Pressed four frames after the resize, so that 620 x 900 is already the windowed
                // size when fullscreen begins. The same key press leaves fullscreen when the run
                // opened in it.
                if (frame == 5) input.PressKey(Key.F11);
                if (frame == 10)
                {
                    results["fullscreen"] = RaylibWindow.IsFullscreen;
                    results["screenWidth"] = w.Screen.Width;
                    results["screenHeight"] = w.Screen.Height;
                    results["monitorWidth"] = GetMonitorWidth(GetCurrentMonitor());
                    results["monitorHeight"] = GetMonitorHeight(GetCurrentMonitor());
                }
            },
        });
        // Loaded after the window has closed, to see what a later run would start from. With no
        // saved placement the results fall back to 0, 0 and false.
        var saved = WindowPlacement.Load(config, log);
        results["savedWidth"] = saved?.Width ?? 0;
        results["savedHeight"] = saved?.Height ?? 0;
        results["savedFullscreen"] = saved?.Fullscreen ?? false;
        return code;
    }

    /// <summary>
    /// A button anchored to the bottom-right corner; the window is resized, a screenshot taken, and the
    /// button's drawn pixels are found in it. Presses are then made at the drawn centre and just outside.
    /// </summary>
    private static int ResizeButton(string work, Log log, Dictionary<string, object> results)
    {
        var input = new ScriptedInput();
        var world = NewWorld(log, input);
        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(1080, 1920), 0.5f);
        // Magenta is the key by which the button is found in the screenshot, so nothing else drawn
        // here may come close to it.
        var button = UiFactory.CreateButton(world, "Play", canvas.Transform, new Vector2(300, 160), Color.FromBytes(255, 0, 255));
        var rect = button.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(1, 0);
        // With anchor and pivot both at the bottom-right, this offsets the button's own corner by
        // 60 units left and 80 up. At 800 x 700 the canvas scale is sqrt(800/1080 * 700/1920),
        // about 0.52, so the button is about 156 x 83 pixels and its right edge falls near x =
        // 769.
        rect.AnchoredPosition = new Vector2(-60, 80);
        var clicks = 0;
        button.OnClick.Add(() => clicks++);
        var shot = Path.Combine(work, "resized.png");
        (int X0, int Y0, int X1, int Y1)? drawn = null;
        // Each frame's layout size, and how many frames were drawn at a size other than their own.
        var laidOutFor = (0, 0);
        var framesDrawn = 0;
        var drawnAtAnotherSize = 0;
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 14,
            ConfigFolder = "",
            Audio = false,
            UseRealInput = false,
            BeforeFrame = (w, frame) =>
            {
                var renderer = (RaylibRenderer)w.Renderer!;
                // Compares the frame drawn since the last callback with the layout size noted in
                // that callback, so this must run before laidOutFor is overwritten below. If
                // FramesDrawn has not risen, nothing new was drawn and there is nothing to
                // compare.
                if (renderer.FramesDrawn > framesDrawn && renderer.LastDrawnSize != laidOutFor) drawnAtAnotherSize++;
                framesDrawn = renderer.FramesDrawn;
                laidOutFor = (w.Screen.Width, w.Screen.Height);
                // Overwritten on each frame; the values that remain come from the callback of
                // frame 13, before that frame itself is drawn.
                results["framesDrawn"] = framesDrawn;
                results["drawnAtAnotherSize"] = drawnAtAnotherSize;
                switch (frame)
                {
                    case 2:
                        SetWindowSize(800, 700);
                        break;
                    case 6:
                        ((RaylibRenderer)w.Renderer!).RequestScreenshot(shot);
                        results["screenWidth"] = w.Screen.Width;
                        results["screenHeight"] = w.Screen.Height;
                        break;
                    case 7:
                        // Reads the picture requested one frame earlier. If the colour is not
                        // found, drawn stays null and the later presses are skipped, leaving the
                        // click counts at 0.
                        drawn = Pixels.FindColor(shot, 255, 0, 255, 8);
                        if (drawn is not { } box) break;
                        results["drawnX0"] = box.X0;
                        results["drawnX1"] = box.X1;
                        results["drawnY0"] = box.Y0;
                        results["drawnY1"] = box.Y1;
                        // The screenshot is top-left origin; the engine's pointer is bottom-left.
                        var h = w.Screen.Height;
                        // For rows 575 to 657 in a window 700 high, the middle row 616 becomes a
                        // pointer height of 84.
                        input.Press(new Vector2((box.X0 + box.X1) / 2f, h - (box.Y0 + box.Y1) / 2f));
                        break;
                    case 9:
                        // Each count is read two frames after a press and before the next one is
                        // made, so a change in it belongs to that single press.
                        results["clicksInside"] = clicks;
                        if (drawn is { } b1) input.Press(new Vector2(b1.X0 - 4, w.Screen.Height - (b1.Y0 + b1.Y1) / 2f));
                        break;
                    case 11:
                        results["clicksAfterLeft"] = clicks;
                        // Rows grow downwards in the picture, so Y0 - 4 lies four pixels above the
                        // button's top edge.
                        if (drawn is { } b2) input.Press(new Vector2((b2.X0 + b2.X1) / 2f, w.Screen.Height - (b2.Y0 - 4)));
                        break;
                    case 13:
                        results["clicksAfterAbove"] = clicks;
                        if (drawn is { } b3) input.Press(new Vector2(b3.X1 - 2, w.Screen.Height - (b3.Y1 - 2)));
                        break;
                }
            },
        });
        // The last press (inside, at the bottom-right corner pixel) is handled in the final frame.
        results["clicksFinal"] = clicks;
        return code;
    }

    /// <summary>
    /// The box scene in one window, closed, then in a second window of the same process with the other multisampling,
    /// a shot taken in each: the benches open one window after another, and each must draw as the first did.
    /// </summary>
    private static int TwoWindows(string work, Log log, Dictionary<string, object> results)
    {
        var code = 0;
        // A bare X server (a test's Xvfb) starts over when its last client leaves, and refuses connections meanwhile;
        // a desktop always has clients. One is held open here, so the second window meets the server the first left.
        var held = XOpenDisplay(null);
        for (var round = 0; round < 2; round++)
        {
            var world = NewWorld(log);
            BuildBoxScene(world, "Сила 42");
            var shot = Path.Combine(work, $"window{round}.png");
            code |= RaylibHost.RunWindowed(world, new WindowOptions
            {
                Frames = 4,
                ScreenshotPath = shot,
                ConfigFolder = "",
                Audio = false,
                Antialiasing = round == 1,
            });
            results["shot" + round] = shot;
        }
        if (held != 0) XCloseDisplay(held);
        return code;
    }

    /// <summary>
    /// The box scene, hidden after a few frames and shown again after a second: what is drawn and how far the game's
    /// clock goes while nobody can see the window, and in the frames after it is shown again.
    /// </summary>
    /// <summary>Draws a few frames and counts the software rasteriser's threads the window's GL started.</summary>
    private static int Rasteriser(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        BuildBoxScene(world, "Сила 42");
        var asked = Environment.GetEnvironmentVariable(SoftwareRasteriser.ThreadsVariable);
        results["askedBeforeOpening"] = asked ?? "";
        results["drawsInSoftware"] = DisplayProbe.DrawsInSoftware();
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 4,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                if (frame != 3) return;
                results["windowPixels"] = GetRenderWidth() * GetRenderHeight();
                // Threads are listed with their names only on Linux, where the software rasteriser runs.
                results["rasteriserThreads"] = !Directory.Exists("/proc/self/task") ? 0 : Directory.GetDirectories("/proc/self/task").Count(task =>
                    File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));
            },
        });
        return code;
    }

    private static int OutOfSight(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        BuildBoxScene(world, "Сила 42");
        var polls = 0;
        double hiddenAt = 0, shownAt = 0;
        var drawnAtHide = 0;
        var spell = new global::System.Diagnostics.Stopwatch();
        RaylibRenderer? renderer = null;
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 12,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (w, frame) =>
            {
                renderer = (RaylibRenderer)w.Renderer!;
                if (frame == 5)
                {
                    SetWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                    spell.Start();
                }
                if (frame == 6)
                {
                    results["drawnWhileHidden"] = renderer.FramesDrawn - drawnAtHide;
                    results["timeWhileHidden"] = shownAt - hiddenAt;
                    results["hiddenSeconds"] = spell.Elapsed.TotalSeconds;
                }
                if (frame == 8) results["timeOverTwoFramesBack"] = w.Clock.Time - shownAt;
            },
            WhileOutOfSight = w =>
            {
                if (polls == 0)
                {
                    hiddenAt = w.Clock.Time;
                    drawnAtHide = renderer!.FramesDrawn;
                }
                polls++;
                if (polls == 10)
                {
                    results["drawnAtLastPoll"] = renderer!.FramesDrawn - drawnAtHide;
                    ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
                    shownAt = w.Clock.Time;
                }
            },
        });
        results["polls"] = polls;
        return code;
    }

    /// <summary>
    /// The box scene with the game's clock stopped (a paused game): frames that would show what the last one showed
    /// are not drawn; a label's change is drawn at once.
    /// </summary>
    private static int Still(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        BuildBoxScene(world, "Сила 42");
        var text = world.FindFirst<Text>()!;
        var shot = Path.Combine(work, "still.png");
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = 80,
            ConfigFolder = "",
            Audio = false,
            ScreenshotPath = shot,
            BeforeFrame = (w, frame) =>
            {
                var renderer = (RaylibRenderer)w.Renderer!;
                if (frame == 3) w.Clock.TimeScale = 0f;
                if (frame == 50)
                {
                    results["skippedBeforeChange"] = renderer.FramesSkipped;
                    results["drawnBeforeChange"] = renderer.FramesDrawn;
                    text.Value = "Сила 43";
                }
                if (frame == 51) results["drawnAfterChange"] = renderer.FramesDrawn;
                if (frame == 79) results["skipped"] = renderer.FramesSkipped;
            },
        });
        results["shot"] = shot;
        return code;
    }

    /// <summary>
    /// A running scene whose 3D view changes size a few times: what each frame allocated, the changes' frames apart.
    /// The changes come within the first second: the same first change a few seconds in cost 40 bytes once, and none
    /// with the runtime's tiered compilation (or its profiling) turned off, so those bytes are the compiler's, not
    /// the change's; the native package compiles nothing as it runs.
    /// </summary>
    private static int ScaleChange(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        BuildBoxScene(world, "Сила 42");
        const int frames = 40;
        var frameStart = new long[frames + 1];
        var quality = RenderQuality.For(world);
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = frames,
            FixedDelta = 1f / 60,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (_, frame) =>
            {
                quality.Scale = frame switch { 10 => 0.85f, 20 => 0.5f, 30 => 1f, _ => quality.Scale };
                frameStart[frame] = GC.GetAllocatedBytesForCurrentThread();
            },
        });
        frameStart[frames] = GC.GetAllocatedBytesForCurrentThread();
        long changeBytes = 0, otherBytes = 0;
        for (var k = 3; k < frames - 1; k++)
        {
            var bytes = frameStart[k + 1] - frameStart[k];
            if (k is 10 or 20 or 30) changeBytes += bytes;
            else otherBytes += bytes;
        }
        results["changeBytes"] = (double)changeBytes;
        results["otherBytes"] = (double)otherBytes;
        results["drawnScale"] = quality.DrawnScale;
        return code;
    }

    [global::System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string? name);

    [global::System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
