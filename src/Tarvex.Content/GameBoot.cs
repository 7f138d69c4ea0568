using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Levels;
using Tarvex.Sdk;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Content;

/// <summary>How a run is set up: where its data goes, its seed, and whether a window exists.</summary>
public sealed class BootOptions
{
    public required string DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; } = true;
    public string? ContentRoot { get; init; }
    public Log? Log { get; init; }
    public IInput? Input { get; init; }

    /// <summary>The disk saves and records go through; tests hand in one that fails like a full or read-only disk.</summary>
    public DataDisk? Disk { get; init; }

    /// <summary>The build's version, shown in the settings.</summary>
    public string Version { get; init; } = GameVersion.Unknown;

    /// <summary>Set when this run must not write the save (the data folder's lock could not be taken): why.</summary>
    public string? NotSaving { get; init; }

    /// <summary>The language shown while the player has chosen none; null reads the system's (LC_ALL, LC_MESSAGES, LANG).</summary>
    public string? Language { get; init; }

    /// <summary>Progress, gold, stars and flags live in memory only (a level file being tried), so the saved campaign is left as it was.</summary>
    public bool Sandbox { get; init; }

    /// <summary>Whether the SDK stand-ins write their records into the data folder (off in a run that may not save).</summary>
    public bool Records { get; init; } = true;

    /// <summary>The level modes the world plays; null plays the game's own (<see cref="Levels.LevelModes.Shipped"/>).</summary>
    public LevelModeList? Modes { get; init; }
}

/// <summary>Builds a world wired to the data folder, the SDK stand-ins and the content, and starts it.</summary>
public static class GameBoot
{
    public const string PreferencesFile = "preferences.json";

    /// <summary>Seconds after which a headless run closes a full-window ad by itself: nobody is there to click.</summary>
    public const float HeadlessAdCloseSeconds = 3f;

    /// <summary>The text of what the stand-in banner advertises: the game itself.</summary>
    public const string HouseAdLineKey = "ads.banner.brand";

    /// <summary>A new world, content registered and no scene loaded yet, so the host can plug in a window and audio first.</summary>
    public static World CreateWorld(BootOptions options)
    {
        var log = options.Log ?? new Log();
        var world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Log = log,
            Input = options.Input,
            // A try of a level file keeps its progress in memory: the campaign's save is never read or written.
            Preferences = new Preferences(options.Sandbox ? null : Path.Combine(options.DataDir, PreferencesFile), log, new PreferencesOptions
            {
                Disk = options.Disk,
                Check = SavestateHolder.FindMisplacedKey,
                NotSaving = options.NotSaving,
            }),
            ContentRoot = options.ContentRoot ?? FindContentRoot(),
        });
        world.Headless = options.Headless;
        world.SetService(new GameVersion(options.Version));
        world.SetService(new SdkEnvironment(options.DataDir, options.Disk) { Writes = options.Records });
        world.AddLateSystem(new PreferencesRetry());
        world.SetService(new AdsSdkOptions
        {
            Seed = options.Seed,
            AutoCloseSeconds = options.Headless ? HeadlessAdCloseSeconds : null,
        });
        if (options.Modes != null) LevelModeList.Use(world, options.Modes);
        GameContent.Register(world);
        UseInterfaceFont(world);
        var texts = Texts.For(world);
        texts.SystemLanguage = options.Language ?? LanguageChoice.FromEnvironment(texts.Choices.Select(static t => t.Language), Environment.GetEnvironmentVariable);
        if (options.Headless) world.AddLateSystem(new HeadlessStartPress());
        return world;
    }

    /// <summary>
    /// Asks for the start scene; it is built at the start of the first frame, so a window host that plugs in its
    /// audio device on opening has done so before the clips load. The start screen's Play leads on to the game scene.
    /// </summary>
    public static void Start(World world)
    {
        var ads = AdsSdk.For(world);
        if (ads.Presenter == null)
        {
            var presenter = new CanvasAdsPresenter(world)
            {
                BannerText = Texts.For(world).Get(HouseAdLineKey),
                LabelKey = "ads.label",
                MakeCanvas = (name, order) => Screens.UiKit.CreateCanvas(world, name, order),
            };
            Screens.HouseAds.Attach(presenter, world);
            ads.Presenter = presenter;
        }
        world.Scenes.LoadScene(GameContent.StartSceneIndex);
    }

    /// <summary>The font the window draws the interface in, under content/.</summary>
    public const string InterfaceFont = "Fonts/DejaVuSans-Bold";

    // The window's atlas rasterises glyphs at 64 pixels and keeps whole-pixel advances; measured the same way,
    // a label shrinks to fit exactly as it will be drawn.
    private const int FontRasterSize = 64;

    /// <summary>Reads the interface font's metrics, so labels can shrink to fit their boxes headless as in the window.</summary>
    public static void UseInterfaceFont(World world)
    {
        var path = world.Resources.Find(InterfaceFont, ".ttf");
        if (path == null) return;
        try
        {
            world.SetService(FontMetrics.Load(path, FontRasterSize));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The window's font check says it in the game's one line (and validate names the file); here it is the log's.
            world.Log.Info($"{InterfaceFont}.ttf cannot be measured ({e.Message}); labels keep their sizes.");
        }
    }

    /// <summary>The content folder beside the binary, else in the app bundle's resources, else the repository's.</summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory);

    /// <summary>The content folder for a program in <paramref name="programFolder"/>.</summary>
    public static string FindContentRoot(string programFolder)
    {
        var beside = Path.Combine(programFolder, "content");
        if (Directory.Exists(Path.Combine(beside, "Settings"))) return beside;
        // A macOS app bundle keeps the program in Contents/MacOS and what it reads in Contents/Resources.
        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        if (Directory.Exists(Path.Combine(bundled, "Settings"))) return bundled;
        for (var dir = new DirectoryInfo(programFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Settings"))) return candidate;
        }
        return beside;
    }
}

/// <summary>
/// Headless runs have no player at the start screen: once start-up is done (the advertising SDK has reported
/// ready), this presses the button of the run the save is on (Play for the campaign) once with the scripted pointer, the same path a click takes.
/// </summary>
internal sealed class HeadlessStartPress : ILateSystem
{
    private bool pressed;

    // After the interface layout: the banner showing in this frame can still move the button it aims at.
    public int Order => CanvasSystem.LateOrder + 1;

    public void LateUpdate(World world)
    {
        if (pressed || world.Scenes.ActiveSceneIndex != GameContent.StartSceneIndex) return;
        if (world.Input is not ScriptedInput input || !AdsSdk.For(world).IsInitialized) return;
        var screen = world.FindFirst<StartScreen>();
        if (screen == null) return;
        var button = screen.ButtonFor(Tarvex.System.LevelRuns.Current);
        if (!button.IsInteractable()) return;
        input.Press(EventSystem.For(world).ScreenCenterOf(button.GetComponent<RectTransform>()!));
        pressed = true;
    }
}
