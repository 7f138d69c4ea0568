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
    public const string DefaultFont = "Fonts/DejaVuSans-Bold";

    private readonly World world;
    private readonly WindowOptions options;
    private readonly string configFolder;
    private readonly IInput previousInput;
    private readonly FontAtlas? font;
    private readonly RaylibAudioDevice audio;
    private bool disposed;

    private RaylibWindow(World world, WindowOptions options, string configFolder)
    {
        this.world = world;
        this.options = options;
        this.configFolder = configFolder;
        previousInput = world.Input;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(options.MinWidth, options.MinHeight);
        FitToMonitor(options);
        font = LoadFont(world, options);
        Renderer = new RaylibRenderer(font, world.Log);
        audio = options.Audio ? RaylibAudioDevice.Open(world.Log) : RaylibAudioDevice.Silent(world.Log);
        world.SetAudioDevice(audio);
        world.Renderer = Renderer;
        world.Headless = false;
        if (options.UseRealInput) world.Input = new RaylibInput();
        world.Screen.Resize(GetRenderWidth(), GetRenderHeight());
    }

    public RaylibRenderer Renderer { get; }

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
        var configFolder = options.ConfigFolder ?? DataFolders.Config();
        var remembered = configFolder.Length > 0 ? WindowPlacement.Load(configFolder, world.Log) : null;
        var (width, height) = WindowPlacement.Fit(remembered?.Width ?? options.Width, remembered?.Height ?? options.Height,
            options.MinWidth, options.MinHeight, 0, 0);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | (options.Antialiasing ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(width, height, options.Title);
        if (!IsWindowReady())
        {
            world.Log.Error("The window could not be opened (no display?).");
            return null;
        }
        var window = new RaylibWindow(world, options, configFolder);
        if (remembered?.Fullscreen == true) ToggleBorderlessWindowed();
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
        for (var frame = 0; limit is not int last || frame < last; frame++)
        {
            if (WindowShouldClose() || options.ShouldStop?.Invoke() == true) break;
            if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
            if (world.Clock.TargetFrameRate != frameRate)
            {
                frameRate = world.Clock.TargetFrameRate;
                SetTargetFPS(Math.Max(0, frameRate));
            }
            world.Screen.Resize(GetRenderWidth(), GetRenderHeight());
            options.BeforeFrame?.Invoke(world, frame);
            if (options.ShouldStop?.Invoke() == true) break;
            if (options.ScreenshotPath != null && limit is int end && frame == end - 1)
            {
                Renderer.RequestScreenshot(options.ScreenshotPath);
            }
            world.RunFrame(options.FixedDelta ?? GetFrameTime());
            FramesRun++;
        }
        if (options.ScreenshotPath != null && Renderer.LastScreenshot == null)
        {
            // Closed before the last frame: draw the final state once more, without stepping the game.
            Renderer.RequestScreenshot(options.ScreenshotPath);
            Renderer.Render(world);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (configFolder.Length > 0) CurrentPlacement().Save(configFolder, world.Log);
        if (ReferenceEquals(world.Renderer, Renderer)) world.Renderer = null;
        world.Headless = true;
        world.Input = previousInput;
        if (ReferenceEquals(world.FindService<IAudioDevice>(), audio)) world.SetAudioDevice(new NullAudioDevice());
        Renderer.Dispose();
        font?.Dispose();
        audio.Dispose();
        CloseWindow();
    }

    private static FontAtlas? LoadFont(World world, WindowOptions options)
    {
        var path = options.FontPath ?? world.Resources.Find(DefaultFont, ".ttf");
        if (path == null)
        {
            world.Log.Warning($"{DefaultFont}.ttf not found under {world.Resources.ContentRoot}; interface text uses the built-in font.");
            return null;
        }
        try
        {
            return FontAtlas.Load(path);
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

    private static WindowPlacement CurrentPlacement()
    {
        // Borderless fullscreen covers the monitor; raylib restores the windowed size on leaving it,
        // which is the size worth remembering.
        var fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen) ToggleBorderlessWindowed();
        return new WindowPlacement { Width = GetScreenWidth(), Height = GetScreenHeight(), Fullscreen = fullscreen };
    }
}
