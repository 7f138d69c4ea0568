using System.Runtime.CompilerServices;
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Levels;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests;

/// <summary>What a <see cref="TestWorld"/> holds before the test adds anything.</summary>
public enum TestStart
{
    /// <summary>An engine world and nothing of the game: a test builds its own scene (a bare battle).</summary>
    Bare,

    /// <summary>The game's content registered and no scene loaded; the test loads scenes itself.</summary>
    Content,

    /// <summary>The world the app boots (data folder, SDK stand-ins, the headless Play press), not started yet.</summary>
    Boot,
}

/// <summary>How a <see cref="TestWorld"/> is made.</summary>
public sealed record TestWorldOptions
{
    public TestStart Start { get; init; } = TestStart.Boot;
    public int Seed { get; init; } = 1;

    /// <summary>
    /// The data folder. Left out, a booted world gets a folder of its own, deleted on dispose, and a content world
    /// keeps its preferences in memory.
    /// </summary>
    public string? DataDir { get; init; }

    public string? ContentRoot { get; init; }

    /// <summary>The disk a booted world writes through; one that fails plays a full or read-only disk.</summary>
    public DataDisk? Disk { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>Installs a recording sound device; long runs leave it out so they keep nothing per sound.</summary>
    public bool RecordAudio { get; init; } = true;

    /// <summary>Keeps information lines in <see cref="TestWorld.Log"/>; long runs keep only warnings and errors.</summary>
    public bool KeepInformation { get; init; } = true;

    /// <summary>Sees the data folder before the game boots, to leave a save or a trap in it.</summary>
    public Action<string>? Prepare { get; init; }

    /// <summary>Sees the world before any level list or scene, to register stand-ins or set services.</summary>
    public Action<World>? Configure { get; init; }

    /// <summary>The level modes the world plays, given before its content is registered (the shipped ones when null).</summary>
    public LevelModeList? Modes { get; init; }
}

/// <summary>
/// The one headless world of the game tests: every test steps it by the app's fixed headless frame, runs it with
/// the same helpers (frames, seconds, until a condition within a game-time limit), and loads the game the same
/// ways (content only, the app's boot, a level list of its own, the scripted player's whole run). Mode fixtures
/// and the bare battle add their views on top.
/// </summary>
public class TestWorld : IDisposable
{
    public const float Step = GameClock.HeadlessStep;

    /// <summary>The app stops a scripted run after an hour of game time per level at the latest.</summary>
    public const int FramesPerLevelCap = 60 * 60 * 60;

    private readonly string? ownedDataDir;
    private readonly string? dataDir;
    private readonly bool booted;
    private readonly RecordingAudioDevice? audio;
    private ScriptedPlayer? player;

    public TestWorld(TestWorldOptions? options = null)
    {
        options ??= new TestWorldOptions();
        Log = new LogCapture(options.KeepInformation);
        var log = new Log();
        log.AddSink(Log);
        booted = options.Start == TestStart.Boot;
        if (booted)
        {
            ownedDataDir = options.DataDir == null ? Directory.CreateTempSubdirectory("tarvex-test-").FullName : null;
            dataDir = options.DataDir ?? ownedDataDir!;
            options.Prepare?.Invoke(dataDir);
            World = GameBoot.CreateWorld(new BootOptions
            {
                DataDir = dataDir,
                Seed = options.Seed,
                Headless = options.Headless,
                ContentRoot = options.ContentRoot,
                Log = log,
                Disk = options.Disk,
                // The tests read English whatever the machine's locale; tests of other languages choose theirs.
                Language = Texts.English,
                Modes = options.Modes,
            });
            // The desktop settings live in memory, so a test never reads or writes the machine's own choices.
            Tarvex.UI.DesktopSettings.Use(World, null);
        }
        else
        {
            dataDir = options.DataDir;
            World = new World(new WorldOptions
            {
                Seed = options.Seed,
                Log = log,
                Preferences = options.Start == TestStart.Content
                    ? new Preferences(dataDir == null ? null : Path.Combine(dataDir, GameBoot.PreferencesFile), log)
                    : null,
                ContentRoot = options.Start == TestStart.Content ? options.ContentRoot ?? GameBoot.FindContentRoot() : options.ContentRoot,
            });
        }
        if (options.RecordAudio)
        {
            audio = new RecordingAudioDevice(World.Clock);
            World.SetAudioDevice(audio);
        }
        if (!booted && options.Modes != null) LevelModeList.Use(World, options.Modes);
        if (options.Start == TestStart.Content)
        {
            // Every request fills, so an ad test waits for the SDK and not for luck.
            World.SetService(new AdsSdkOptions { Seed = options.Seed, FillRate = 1f });
            GameContent.Register(World);
        }
        options.Configure?.Invoke(World);
    }

    public World World { get; }

    /// <summary>Everything the world logged (information lines only when the options keep them).</summary>
    public LogCapture Log { get; }

    /// <summary>The recording sound device; a world whose options left it out has none to give.</summary>
    public RecordingAudioDevice Audio => audio ?? throw new InvalidOperationException("this test world records no sound");

    /// <summary>The advertising SDK's settings, open to change before the SDK is first asked.</summary>
    public AdsSdkOptions AdsOptions => World.FindService<AdsSdkOptions>() ?? throw new InvalidOperationException("this test world has no advertising SDK settings");

    /// <summary>The data folder; a content world that keeps its preferences in memory has none.</summary>
    public string DataDir => dataDir ?? throw new InvalidOperationException("this test world has no data folder");

    public ScriptedInput Input => (ScriptedInput)World.Input;
    public AdsSdk Ads => AdsSdk.For(World);
    public double Now => World.Clock.Time;

    /// <summary>The scripted player of the last <see cref="Autoplay"/>.</summary>
    public ScriptedPlayer Scripted => player ?? throw new InvalidOperationException("no scripted player has played in this world");

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<LogEntry> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>Times the sound of <paramref name="type"/> was played once (its clips are named after it).</summary>
    public int SoundCount(SoundType type) => SoundTimes(type).Count;

    public List<double> SoundTimes(SoundType type) =>
        Audio.Calls
            .Where(c => c.Kind == AudioCallKind.PlayOneShot && c.ClipName?.StartsWith(type.ToString(), StringComparison.Ordinal) == true)
            .Select(c => c.Time)
            .ToList();

    // ---- running ----

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.RunFrame(Step);
    }

    /// <summary>Runs the frames nearest to <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Steps until <paramref name="done"/> holds and returns the game time then; fails after the limit, naming the condition.</summary>
    public double RunUntil(Func<bool> done, float limitSeconds = 60f, [CallerArgumentExpression(nameof(done))] string condition = "")
    {
        var frames = (int)MathF.Round(limitSeconds / Step);
        for (var i = 0; i < frames && !done(); i++) World.RunFrame(Step);
        Assert.True(done(), $"'{condition}' did not hold within {limitSeconds} s of game time");
        return World.Clock.Time;
    }

    // ---- the game flow ----

    /// <summary>
    /// The start scene, the SDK's ready notice, then the game scene with the first level, two frames in. A booted
    /// world gets there as the app does (its Play pressed by the headless start press); a content world is led by hand.
    /// </summary>
    public void StartGame()
    {
        if (booted)
        {
            GameBoot.Start(World);
            RunUntil(() => World.Scenes.ActiveSceneIndex == GameContent.GameSceneIndex, 30f);
        }
        else
        {
            World.Scenes.LoadSceneNow(GameContent.StartSceneIndex);
            RunUntil(() => Ads.IsInitialized, 10_000 * Step);
            World.Scenes.LoadScene(GameContent.GameSceneIndex);
        }
        Frames(2);
    }

    /// <summary>
    /// Starts the game as <c>tarvex --headless --autoplay --levels N</c> does and lets the scripted player finish
    /// <paramref name="levels"/> levels, acting before each frame as the app's headless loop lets it; fails if it
    /// has not within <paramref name="limitSeconds"/> of game time (by default the app's own cap).
    /// </summary>
    /// <param name="afterLevel">Sees each new count of finished levels.</param>
    public IReadOnlyList<LevelResult> Autoplay(int levels, TextWriter? output = null, IReadOnlyList<BotStrategy>? strategies = null,
        float? limitSeconds = null, Action<int>? afterLevel = null, QuizPolicy quiz = QuizPolicy.Right)
    {
        var player = this.player = new ScriptedPlayer(World, quiz, levels, output, strategies);
        GameBoot.Start(World);
        var cap = limitSeconds is float seconds ? (long)MathF.Round(seconds / Step) : (long)FramesPerLevelCap * Math.Max(1, levels);
        if (!PlayScripted(player, cap, afterLevel))
        {
            throw new Xunit.Sdk.XunitException($"the scripted player finished {player.Results.Count} of {levels} levels in {cap} frames");
        }
        return player.Results;
    }

    /// <summary>
    /// Lets <paramref name="player"/> act before each frame, as the app's headless loop does, until it is done
    /// (true) or <paramref name="maxFrames"/> have run (false).
    /// </summary>
    public bool PlayScripted(ScriptedPlayer player, long maxFrames, Action<int>? afterLevel = null)
    {
        var seen = 0;
        for (long frame = 0; frame < maxFrames; frame++)
        {
            player.BeforeFrame();
            if (player.Results.Count != seen)
            {
                seen = player.Results.Count;
                afterLevel?.Invoke(seen);
            }
            if (player.Done) return true;
            World.RunFrame(Step);
        }
        return false;
    }

    /// <summary>
    /// Runs each play on a thread of its own, all let go at one moment, and returns what each gave; a play that
    /// fails fails the call. Each play makes its world on its thread, as a world belongs to the thread that runs it.
    /// </summary>
    public static T[] OnThreads<T>(params Func<T>[] plays)
    {
        var results = new T[plays.Length];
        var failures = new Exception?[plays.Length];
        using var start = new Barrier(plays.Length);
        var threads = new Thread[plays.Length];
        for (var i = 0; i < plays.Length; i++)
        {
            var index = i;
            threads[i] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    results[index] = plays[index]();
                }
                catch (Exception e)
                {
                    failures[index] = new Xunit.Sdk.XunitException($"play {index + 1} of {plays.Length}: {e.Message}", e);
                }
            })
            { Name = $"play {i}" };
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        var failed = failures.OfType<Exception>().ToArray();
        if (failed.Length > 0) throw new AggregateException($"{failed.Length} of {plays.Length} plays failed", failed);
        return results;
    }

    // ---- level lists ----

    /// <summary>
    /// Plays <paramref name="levels"/> as the whole level list, with the authored mode cores: each one a file under
    /// content/Levels (by name, without ".json") or a level written inline as JSON.
    /// </summary>
    public void UseLevels(params string[] levels)
    {
        var authored = World.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath)
            ?? throw new InvalidOperationException("the level list is missing");
        var entries = new List<LevelsSettings.LevelConfig>();
        foreach (var level in levels)
        {
            var template = ReadLevel(level, entries.Count);
            entries.Add(new LevelsSettings.LevelConfig
            {
                name = template.Level.Name.Length > 0 ? template.Level.Name : template.Name,
                gameMode = template.Level.Mode,
                template = template,
                gold = template.Level.Gold,
            });
        }
        var list = new LevelsSettings { cores = authored.cores, levels = entries.ToArray() };
        World.Resources.RegisterLoader<LevelsSettings>((_, _) => list);
    }

    private LevelTemplate ReadLevel(string level, int index)
    {
        if (!level.TrimStart().StartsWith('{'))
        {
            return LevelLibrary.Load(Path.Combine(World.Resources.ContentRoot, LevelLibrary.Folder, level + ".json"),
                LevelLibrary.Folder + "/" + level + ".json", LevelModeList.Of(World));
        }
        var name = "inline" + index + ".json";
        var file = LevelLibrary.Parse(level, name, LevelModeList.Of(World));
        return new LevelTemplate(LevelLibrary.Folder + "/inline" + index, name, file);
    }

    // ---- a player's hands ----

    /// <summary>The button of that name, shown or not.</summary>
    public Button Button(string name)
    {
        foreach (var b in World.FindAll<Button>(includeInactive: true))
        {
            if (b.GameObject.Name == name) return b;
        }
        throw new Xunit.Sdk.XunitException($"no button named '{name}'");
    }

    /// <summary>Taps the centre of the named button and runs one frame; the button must take the tap.</summary>
    public void Tap(string buttonName)
    {
        var button = Button(buttonName);
        Assert.True(button.IsInteractable(), $"'{buttonName}' does not take taps now");
        Click(button);
        Assert.Same(button, EventSystem.For(World).LastClicked);
    }

    /// <summary>A press at the centre of an interface element, whatever its state, through the scripted pointer, and one frame.</summary>
    public void Click(Component element)
    {
        Input.Press(EventSystem.For(World).ScreenCenterOf(element.GetComponent<RectTransform>()!));
        Frames(1);
    }

    public void PressKey(Key key)
    {
        Input.PressKey(key);
        Frames(1);
    }

    /// <summary>Taps a collider where a player would: a point of it that the camera ray reaches, and one frame.</summary>
    public void Tap(Collider collider, string name)
    {
        var aim = new ScriptedPlayer(World);
        Assert.True(aim.TryAim(Camera.Main(World)!, collider, out var screen, out _), $"{name} cannot be tapped from the camera");
        Input.Press(screen);
        Frames(1);
    }

    /// <summary>A world with the game's content registered and no scene loaded (the test leads the scenes).</summary>
    public static TestWorld WithContent(int seed = 1, string? dataDir = null, string? contentRoot = null) =>
        new(new TestWorldOptions { Start = TestStart.Content, Seed = seed, DataDir = dataDir, ContentRoot = contentRoot });

    /// <summary>
    /// The world <c>tarvex --headless</c> boots, with a data folder of its own: no sound recorded and only warnings
    /// and errors kept, so that a run of thousands of levels keeps nothing per level.
    /// </summary>
    public static TestWorld AppRun(int seed, Action<string>? prepare = null, DataDisk? disk = null, Action<World>? configure = null) =>
        new(new TestWorldOptions { Seed = seed, Prepare = prepare, Disk = disk, Configure = configure, RecordAudio = false, KeepInformation = false });

    public virtual void Dispose()
    {
        if (ownedDataDir == null) return;
        try
        {
            Directory.Delete(ownedDataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>Keeps what the log is told; without information lines, a long run keeps nothing per level.</summary>
public sealed class LogCapture(bool keepInformation = true) : ILogSink
{
    public List<LogEntry> Entries { get; } = new();

    public void Write(LogLevel level, string message)
    {
        if (keepInformation || level != LogLevel.Information) Entries.Add(new LogEntry(level, message));
    }
}
