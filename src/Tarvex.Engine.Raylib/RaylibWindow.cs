using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// The desktop window and everything that lives as long as it does: the renderer, the font, the audio device
/// and the real input, plugged into one world. Open it before the game loads its content, so that clips
/// load through the real audio device; then <see cref="Run"/> the frames; disposing closes the window and
/// hands the world back headless.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>The shipped interface font, relative to the content root.</summary>
    public const string DefaultFont = FontFile.InterfaceFont;

    private readonly World world;
    private readonly WindowOptions options;
    private readonly string configFolder;
    private readonly IInput previousInput;
    private readonly FontAtlas? font;
    private readonly RaylibAudioDevice audio;
    private bool disposed;
    private RaylibInput? realInput;

    // The last windowed size: what a close remembers, even one made in fullscreen (the window then covers the
    // monitor). It is read only while windowed and a few frames clear of a switch, when the size has settled.
    private int windowedWidth;
    private int windowedHeight;
    private int framesSinceSwitch = int.MaxValue;
    private const int SettleFrames = 3;

    private RaylibWindow(World world, WindowOptions options, string configFolder, Task<PreparedFont>? preparedFont, string? fontPath)
    {
        this.world = world;
        this.options = options;
        this.configFolder = configFolder;
        previousInput = world.Input;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(options.MinWidth, options.MinHeight);
        FitToMonitor(options);
        font = LoadFont(world, preparedFont, fontPath);
        Renderer = new RaylibRenderer(font, world.Log);
        audio = options.Audio ? RaylibAudioDevice.Open(world.Log) : RaylibAudioDevice.Silent(world.Log);
        world.SetAudioDevice(audio);
        world.Renderer = Renderer;
        world.Headless = false;
        if (options.UseRealInput)
        {
            var input = realInput = new RaylibInput();
            if (input.NotEventDriven != null) world.Log.Info($"Mouse buttons and keys are read once a frame ({input.NotEventDriven}): a tap shorter than a frame may be missed.");
            world.Input = input;
        }
        world.Screen.Resize(GetRenderWidth(), GetRenderHeight());
        var density = GetWindowScaleDPI().X;
        world.Screen.PixelDensity = float.IsFinite(density) && density > 0 ? density : 1f;
        windowedWidth = GetScreenWidth();
        windowedHeight = GetScreenHeight();
        SetIcon(world);
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Whether the window covers its monitor (F11).</summary>
    public static bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size a close would remember: the last size the window had while windowed.</summary>
    public (int Width, int Height) WindowedSize => (windowedWidth, windowedHeight);

    /// <summary>Into fullscreen (borderless, over the monitor) or back to the windowed size, as F11 does.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) TrackWindowedSize(force: true);
        ToggleBorderlessWindowed();
        framesSinceSwitch = 0;
    }

    private void TrackWindowedSize(bool force = false)
    {
        if (IsFullscreen || (!force && framesSinceSwitch < SettleFrames)) return;
        windowedWidth = GetScreenWidth();
        windowedHeight = GetScreenHeight();
    }

    public RaylibAudioDevice Audio => audio;

    /// <summary>Frames run so far by <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Opens the window at the remembered size (or the options' size) and plugs it into the world; null when no window can open.</summary>
    public static RaylibWindow? Open(World world, WindowOptions options)
    {
        var missing = DisplayProbe.Missing();
        if (missing != null)
        {
            world.Log.Error($"The window could not be opened: {missing}. Run with --headless, or under xvfb-run.");
            return null;
        }
        var configFolder = options.ConfigFolder ?? DataFolders.Config() ?? "";
        var remembered = configFolder.Length > 0 ? WindowPlacement.Load(configFolder, world.Log) : null;
        var (width, height) = WindowPlacement.Fit(remembered?.Width ?? options.Width, remembered?.Height ?? options.Height,
            options.MinWidth, options.MinHeight, WindowPlacement.MaxOpeningSide, WindowPlacement.MaxOpeningSide);
        NativeLog.Route(world.Log);
        // Before the font's thread and the window start: the C library's environment is not safe to change while
        // another thread may read it.
        SoftwareRasteriser.Prepare(width, height, remembered?.Fullscreen == true);
        // PERF: the font's atlas is the slowest thing to make at start after the window itself, and needs no
        // window: it is made on another thread while the window opens.
        var fontPath = options.FontPath ?? world.Resources.Find(DefaultFont, ".ttf");
        var preparedFont = fontPath == null ? null : Task.Run(() => FontAtlas.Prepare(fontPath));
        SetConfigFlags(ConfigFlags.ResizableWindow | (options.Antialiasing ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(width, height, options.Title);
        if (!IsWindowReady())
        {
            world.Log.Error("The window could not be opened (no display?).");
            return null;
        }
        var window = new RaylibWindow(world, options, configFolder, preparedFont, fontPath);
        if (remembered?.Fullscreen == true) window.ToggleFullscreen();
        return window;
    }

    /// <summary>
    /// Runs frames until the window closes or <paramref name="frames"/> (else the options' limit) have run.
    /// With a screenshot path in the options, the last frame is saved as a PNG, interface included.
    /// </summary>
    public void Run(int? frames = null)
    {
        var limit = frames ?? options.Frames;
        var frameRate = int.MinValue;
        var frame = 0;
        while (limit is not int last || frame < last)
        {
            if (WindowShouldClose() || options.ShouldStop?.Invoke() == true) break;
            if (IsOutOfSight())
            {
                WaitOutOfSight();
                continue;
            }
            if (framesSinceSwitch < int.MaxValue) framesSinceSwitch++;
            TrackWindowedSize();
            var rate = FrameRateNow();
            if (rate != frameRate)
            {
                frameRate = rate;
                Renderer.Pacer.SetRate(frameRate);
            }
            world.Screen.Resize(GetRenderWidth(), GetRenderHeight());
            options.BeforeFrame?.Invoke(world, frame);
            if (options.ShouldStop?.Invoke() == true) break;
            if (options.ScreenshotPath != null && limit is int end && frame == end - 1)
            {
                Renderer.RequestScreenshot(options.ScreenshotPath);
            }
            world.RunFrame(options.FixedDelta ?? FrameDelta(frameRate));
            FramesRun++;
            frame++;
            TrackInput();
            // Read from the frame's poll like every other key: raylib's own state at this point may be the one the
            // frame began with (a frame not shown after a resize polls nothing), and would toggle twice.
            if (world.Input.KeyPressedThisFrame(Key.F11)) ToggleFullscreen();
        }
        if (options.ScreenshotPath != null && Renderer.LastScreenshot == null)
        {
            // Closed before the last frame: draw the final state once more, without stepping the game.
            Renderer.RequestScreenshot(options.ScreenshotPath);
            Renderer.Render(world);
        }
    }

    /// <summary>How often a window nobody can see looks for its events (shown again, closed).</summary>
    public const double OutOfSightPollSeconds = 0.1;

    /// <summary>Spells the window spent minimised or hidden, and the waits of <see cref="OutOfSightPollSeconds"/> in them.</summary>
    public int OutOfSightSpells { get; private set; }
    public int OutOfSightPolls { get; private set; }

    // Frames after a spell out of sight whose measured time still holds the spell.
    private int framesBackInSight;

    private static bool IsOutOfSight() => IsWindowMinimized() || IsWindowHidden();

    /// <summary>
    /// While the window is minimised or hidden nothing is drawn and the game stands still: no frame runs, so no
    /// battle goes on unseen, and the sounds are silenced. The window only looks for its events, ten times a second,
    /// and the game goes on from where it stood when the window is shown again.
    /// </summary>
    private void WaitOutOfSight()
    {
        Renderer.ShowHeld();
        OutOfSightSpells++;
        var volume = audio.MasterVolume;
        audio.MasterVolume = 0f;
        while (IsOutOfSight() && !WindowShouldClose() && options.ShouldStop?.Invoke() != true)
        {
            options.WhileOutOfSight?.Invoke(world);
            Renderer.Pacer.Wait(OutOfSightPollSeconds);
            PollInputEvents();
            HeldFrame.CountPoll();
            OutOfSightPolls++;
        }
        audio.MasterVolume = volume;
        // raylib counts the spell into the next frame's time; the game steps an ordinary frame instead.
        framesBackInSight = 2;
    }

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private float secondsWithoutInput;
    private Vector2 lastPointer;
    private int seenSkipped;

    // The game's frame rate, or a calm one while an idle scene asks for it and nobody has touched the window.
    private int FrameRateNow()
    {
        var rate = world.Clock.TargetFrameRate;
        var calm = RenderQuality.For(world).IdleFrameRate;
        if (calm is int idle && idle > 0 && secondsWithoutInput >= RenderQuality.IdleSeconds && (rate <= 0 || idle < rate)) return idle;
        return rate;
    }

    private void TrackInput()
    {
        var input = world.Input;
        var touched = input.PointerPosition != lastPointer || input.PrimaryHeld || input.PrimaryPressedThisFrame ||
            input.SecondaryPressedThisFrame || input.PadStick != Vector2.Zero;
        lastPointer = input.PointerPosition;
        for (var k = 0; !touched && k < Keys.Length; k++) touched = Keys[k] != Key.None && input.KeyPressedThisFrame(Keys[k]);
        secondsWithoutInput = touched ? 0f : secondsWithoutInput + world.Clock.UnscaledDeltaTime;
        // Frames the renderer did not draw leave their time in raylib's next frame, as a spell out of sight does.
        if (Renderer.FramesSkipped != seenSkipped)
        {
            seenSkipped = Renderer.FramesSkipped;
            framesBackInSight = 2;
        }
    }

    private float FrameDelta(int frameRate)
    {
        var delta = GetFrameTime();
        if (framesBackInSight == 0) return delta;
        framesBackInSight--;
        return MathF.Min(delta, 1f / Math.Max(30, frameRate));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (configFolder.Length > 0)
        {
            new WindowPlacement { Width = windowedWidth, Height = windowedHeight, Fullscreen = IsFullscreen }.Save(configFolder, world.Log);
        }
        if (ReferenceEquals(world.Renderer, Renderer)) world.Renderer = null;
        world.Headless = true;
        realInput?.Dispose();
        world.Input = previousInput;
        if (ReferenceEquals(world.FindService<IAudioDevice>(), audio)) world.SetAudioDevice(new NullAudioDevice());
        Renderer.Dispose();
        font?.Dispose();
        audio.Dispose();
        CloseWindow();
        NativeEvents.Reset();
    }

    /// <summary>The shipped icon, relative to the content root.</summary>
    public const string IconPath = "AppIcon/tarvex";

    private static void SetIcon(World world)
    {
        var path = world.Resources.Find(IconPath, ".png");
        if (path == null)
        {
            world.Log.Warning($"{IconPath}.png not found under {world.Resources.ContentRoot}; the window has no icon.");
            return;
        }
        var image = LoadImage(path);
        if (!IsImageValid(image))
        {
            world.Log.Warning($"{path}: not a readable PNG; the window has no icon.");
            return;
        }
        // The window takes RGBA pixels.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private static FontAtlas? LoadFont(World world, Task<PreparedFont>? prepared, string? path)
    {
        if (prepared == null || path == null)
        {
            world.Log.Warning($"{DefaultFont}.ttf not found under {world.Resources.ContentRoot}; interface text uses the built-in font.");
            return null;
        }
        try
        {
            return FontAtlas.Load(prepared.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            world.Log.Warning($"{path}: {e.Message}; interface text uses the built-in font.");
            return null;
        }
    }

    private static void FitToMonitor(WindowOptions options)
    {
        var monitor = GetCurrentMonitor();
        var (w, h) = WindowPlacement.Fit(GetScreenWidth(), GetScreenHeight(), options.MinWidth, options.MinHeight,
            GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (w != GetScreenWidth() || h != GetScreenHeight()) SetWindowSize(w, h);
    }
}
