using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Settings;
using Xunit;

namespace Tarvex.Game.Tests;

/// <summary>
/// The real game in a headless world on a fixed 1/60 s step, with the stand-in models, a data folder of its own
/// and a level list built from content/Levels names or inline JSON. The mode fixtures add their own views.
/// </summary>
internal abstract class LevelTestWorld : IDisposable
{
    public const float Step = GameClock.HeadlessStep;

    private readonly string dataDir;

    protected LevelTestWorld(string folderPrefix, int seed, Log? log, Action<World>? configure, GameMode mode,
        ILevelBuilder builder, ITemplate battlegroundCore, string[] levelFiles)
    {
        dataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        World = GameBoot.CreateWorld(new BootOptions { DataDir = dataDir, Seed = seed, Log = log });
        configure?.Invoke(World);

        var levels = new List<LevelsSettings.LevelConfig>();
        foreach (var level in levelFiles)
        {
            var name = "inline" + levels.Count + ".json";
            var template = level.TrimStart().StartsWith('{')
                ? new LevelTemplate("Levels/inline" + levels.Count, name, LevelLibrary.Parse(level, name), builder)
                : LevelLibrary.Load(Path.Combine(World.Resources.ContentRoot, "Levels", level + ".json"), "Levels/" + level + ".json", [builder]);
            levels.Add(new LevelsSettings.LevelConfig { name = template.Level.Name.Length > 0 ? template.Level.Name : template.Name, gameMode = mode, template = template, gold = template.Level.Gold });
        }
        var settings = new LevelsSettings { towerCore = TowerCoreTemplate.Template, battlegroundCore = battlegroundCore, levels = levels.ToArray() };
        World.Resources.RegisterLoader<LevelsSettings>((_, _) => settings);
    }

    public World World { get; }
    public ScriptedInput Input => (ScriptedInput)World.Input;

    /// <summary>The start scene, the SDK's ready notice, then the game scene with the first level, one frame in.</summary>
    protected void StartGame()
    {
        GameBoot.Start(World);
        RunUntil(() => World.Scenes.ActiveSceneIndex == GameContent.GameSceneIndex, 30f);
        Frames(2);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.RunFrame(Step);
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public void RunUntil(Func<bool> done, float limitSeconds = 60f)
    {
        var frames = (int)(limitSeconds / Step);
        for (var i = 0; i < frames && !done(); i++) World.RunFrame(Step);
        Assert.True(done(), $"the condition did not hold within {limitSeconds} s of game time");
    }

    /// <summary>Taps an enemy squad where a player would: a point of its selection collider that the camera ray reaches.</summary>
    protected void TapSquad(EnemySquad squad)
    {
        var collider = squad.GetComponentInChildren<SelectionArea>()!.GetComponent<Collider>()!;
        var aim = new ScriptedPlayer(World);
        Assert.True(aim.TryAim(Camera.Main(World)!, collider, out var screen, out _), $"{squad.Name} cannot be tapped from the camera");
        Input.Press(screen);
        Frames(1);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
