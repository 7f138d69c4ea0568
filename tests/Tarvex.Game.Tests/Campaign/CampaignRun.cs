using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Levels;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Levels;
using Tarvex.Settings;

namespace Tarvex.Game.Tests.Campaign;

/// <summary>
/// The game as the app runs it headless: the real content and models, the authored level list (or one level file
/// in its place), the scripted player acting before each fixed 1/60 s frame, and a log that keeps what it is told.
/// </summary>
internal sealed class CampaignRun : IDisposable
{
    public const float Step = GameClock.HeadlessStep;

    private readonly string dataDir;

    public CampaignRun(int seed, string? levelFile = null)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "tarvex-campaign-" + Guid.NewGuid().ToString("N"));
        Log = new CaptureLogSink();
        var log = new Log();
        log.AddSink(Log);
        World = GameBoot.CreateWorld(new BootOptions { DataDir = dataDir, Seed = seed, Log = log });
        if (levelFile != null) PlayOnly(levelFile);
    }

    public World World { get; }

    public CaptureLogSink Log { get; }

    /// <summary>Starts the game and lets the scripted player finish <paramref name="levels"/> levels, or run out of game time.</summary>
    public IReadOnlyList<LevelResult> Play(int levels, float limitSeconds, IReadOnlyList<BotStrategy>? strategies = null)
    {
        var bot = new ScriptedPlayer(World, QuizPolicy.Right, levels, strategies: strategies);
        GameBoot.Start(World);
        var frames = (int)(limitSeconds / Step);
        for (var i = 0; i < frames && !bot.Done; i++)
        {
            bot.BeforeFrame();
            World.RunFrame(Step);
        }
        return bot.Results;
    }

    // The same swap the app makes for --level-file: the authored cores, this one level as the whole list.
    private void PlayOnly(string levelFile)
    {
        var display = "Levels/" + levelFile + ".json";
        var template = LevelLibrary.Load(Path.Combine(World.Resources.ContentRoot, "Levels", levelFile + ".json"), display, LevelBuilders.All());
        var authored = World.Resources.Load<LevelsSettings>(LevelsSettings.ResourcePath)
            ?? throw new InvalidOperationException("the level list is missing");
        var single = SingleLevelList.Create(authored, template);
        World.Resources.RegisterLoader<LevelsSettings>((_, _) => single);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
