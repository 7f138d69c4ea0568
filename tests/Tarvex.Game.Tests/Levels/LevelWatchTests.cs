using Tarvex.Content;
using Tarvex.Content.Authoring;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>The game as <c>tarvex --level-file FILE --watch</c> wires it, headless, while the file is rewritten on disk.</summary>
public sealed class LevelWatchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-watch-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_rewrite_rebuilds_the_running_level_and_a_broken_one_leaves_it_running_with_its_faults_on_screen()
    {
        var file = Path.Combine(dir, "draft.json");
        Save(file, Towers.Level(5, 3, "1", "2"));
        var (world, watch) = Play(file);
        Assert.Equal(2, Gameplay.Tower.Instance.Floors.Count);

        Save(file, Towers.Level(5, 3, "1", "2", "3"));
        RunUntil(world, () => watch.Reloads == 1 && Gameplay.Tower.Exists && Gameplay.Tower.Instance.Floors.Count == 3);
        Assert.Empty(watch.Shown);

        var running = Gameplay.Tower.Instance;
        Save(file, Towers.Level(5, 3, "1", "-2", "3").Replace("\"place\": [0, 0] } ] }]", "\"place\": [9, 0] } ] }]"));
        RunUntil(world, () => watch.Faults.Count > 0);
        world.RunFrame(1 / 60f);
        Assert.True(running.IsAlive());
        Assert.Same(running, Gameplay.Tower.Instance);
        Assert.Equal(3, running.Floors.Count);
        Assert.Equal(["tower.floors[1].power: must be from 0 to 1000000, is -2", "tower.floors[2].units[0].place: [9, 0] is off the platform: x runs from -3.5 to 3.5, z from -2.5 to 2.5"],
            watch.Faults.Select(f => f[(f.IndexOf("draft.json: ", StringComparison.Ordinal) + 12)..]));
        // Both faults are on screen, each starting its own line.
        Assert.Equal(2, watch.Shown.Count(line => line.StartsWith(file, StringComparison.Ordinal)));

        Save(file, Towers.Level(5, 3, "4"));
        RunUntil(world, () => watch.Reloads == 2 && Gameplay.Tower.Exists && Gameplay.Tower.Instance.Floors.Count == 1);
        Assert.Empty(watch.Shown);
    }

    [Fact]
    public void A_save_that_passes_the_rules_but_names_an_unknown_template_is_held_back_too()
    {
        var file = Path.Combine(dir, "draft.json");
        Save(file, Towers.Level(5, 3, "1"));
        var (world, watch) = Play(file);

        Save(file, Towers.Level(5, 3, "1", "2").Replace("\"type\": \"Footman\"", "\"type\": \"Footman\", \"template\": \"Enemy_Dragon\""));
        RunUntil(world, () => watch.Faults.Count > 0);
        Assert.Equal(0, watch.Reloads);
        Assert.Single(Gameplay.Tower.Instance.Floors);
        Assert.Equal(file + ": tower.floors[0].units[0].template: unknown template 'Enemy_Dragon'", watch.Faults[0]);
    }

    /// <summary>The game on the watched file, in its level.</summary>
    private (World, LevelWatch) Play(string file)
    {
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = Path.Combine(dir, "data"), Seed = 1, Headless = true, Log = new Log() });
        var watch = LevelFilePlay.Use(world, file, watch: true)!;
        GameBoot.Start(world);
        RunUntil(world, () => world.Scenes.ActiveSceneIndex == LevelLoader.GameSceneIndex && Gameplay.Tower.Exists);
        return (world, watch);
    }

    // A fresh modification time each save, as an editor's, even when two saves fall inside one clock tick.
    private static int saves;

    private static void Save(string file, string json)
    {
        File.WriteAllText(file, json);
        File.SetLastWriteTimeUtc(file, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++saves));
    }

    private static void RunUntil(World world, Func<bool> done, float seconds = 30f)
    {
        for (var i = 0; i < seconds * 60 && !done(); i++) world.RunFrame(1 / 60f);
        Assert.True(done(), $"not within {seconds} s of game time");
    }
}
