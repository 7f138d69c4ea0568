/*
 * Rewrites one level file under a running headless game and checks what the watch does with each
 * save. A test saves a draft, connects the watch before GameBoot.Start, saves again, and runs
 * frames until the watch's state shows that the save was noticed. Reloads counts the rewrites that
 * were taken up, Faults holds the reasons for a refusal, and Shown is what the screen displays.
 * Play covers the usual start; the test of a file refused at the start does its own wiring,
 * because Play waits for a level to exist.
 */
using Tarvex.Content;
using Tarvex.Content.Authoring;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

/// <summary>The game as <c>tarvex --level-file FILE --watch</c> wires it, headless, while the file is rewritten on disk.</summary>
public sealed class LevelWatchTests : IDisposable
{
    /// <summary>
    /// Holds both the watched draft and the game's data, so that Dispose removes everything a test
    /// wrote.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-watch-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Takes one game through a good rewrite, a broken one and a repaired one, changing the floor
    /// count from 2 to 3 to 1 so that each good save can be told from the level before it.
    /// </summary>
    [Fact]
    public void A_rewrite_rebuilds_the_running_level_and_a_broken_one_leaves_it_running_with_its_faults_on_screen()
    {
        var file = Path.Combine(dir, "draft.json");
        Save(file, Towers.Level(5, 3, "1", "2"));
        var (game, watch) = Play(file);
        // Written as Gameplay.Tower because plain Tower would mean the Tarvex.Game.Tests.Tower
        // namespace here.
        Assert.Equal(2, Gameplay.Tower.Instance.Floors.Count);

        Save(file, Towers.Level(5, 3, "1", "2", "3"));
        // Exists is tested before Instance is read, so the wait does not depend on a tower being
        // there on every frame of the rebuild.
        game.RunUntil(() => watch.Reloads == 1 && Gameplay.Tower.Exists && Gameplay.Tower.Instance.Floors.Count == 3, 30f);
        Assert.Empty(watch.Shown);

        // Kept so that the checks after the broken save can tell the same tower object from an
        // equal one built anew.
        var running = Gameplay.Tower.Instance;
        // Two faults in one save: a power of -2, and a place off the platform. The search text
        // ends in "}]", which only the last floor has, so floors[2] alone is moved.
        Save(file, Towers.Level(5, 3, "1", "-2", "3").Replace("\"place\": [0, 0] } ] }]", "\"place\": [9, 0] } ] }]"));
        game.RunUntil(() => watch.Faults.Count > 0, 30f);
        game.Frames(1);
        Assert.True(running.IsAlive());
        Assert.Same(running, Gameplay.Tower.Instance);
        Assert.Equal(3, running.Floors.Count);
        // The offset 12 is the length of "draft.json: ", which leaves the message without the
        // temporary path.
        Assert.Equal(["tower.floors[1].power: must be from 0 to 1000000, is -2", "tower.floors[2].units[0].place: [9, 0] is off the platform: x runs from -3.5 to 3.5, z from -2.5 to 2.5"],
            watch.Faults.Select(f => f[(f.IndexOf("draft.json: ", StringComparison.Ordinal) + 12)..]));
        // Both faults are on screen, each starting its own line.
        Assert.Equal(2, watch.Shown.Count(line => line.StartsWith(file, StringComparison.Ordinal)));

        // Waiting for exactly 2 reloads also shows that the broken save was not counted.
        Save(file, Towers.Level(5, 3, "4"));
        game.RunUntil(() => watch.Reloads == 2 && Gameplay.Tower.Exists && Gameplay.Tower.Instance.Floors.Count == 1, 30f);
        Assert.Empty(watch.Shown);
    }

    /// <summary>
    /// Covers a fault that is not about ranges or shape: the template name is well-formed text, but
    /// nothing is known by it.
    /// </summary>
    [Fact]
    public void A_save_that_passes_the_rules_but_names_an_unknown_template_is_held_back_too()
    {
        var file = Path.Combine(dir, "draft.json");
        Save(file, Towers.Level(5, 3, "1"));
        var (game, watch) = Play(file);

        Save(file, Towers.Level(5, 3, "1", "2").Replace("\"type\": \"Footman\"", "\"type\": \"Footman\", \"template\": \"Enemy_Dragon\""));
        game.RunUntil(() => watch.Faults.Count > 0, 30f);
        Assert.Equal(0, watch.Reloads);
        // The held-back draft has two floors, so a single floor means the first level is still the
        // one in play.
        Assert.Single(Gameplay.Tower.Instance.Floors);
        Assert.Equal(file + ": tower.floors[0].units[0].template: unknown template 'Enemy_Dragon'", watch.Faults[0]);
    }

    [Fact]
    public void A_file_refused_at_the_start_keeps_the_level_from_starting_and_says_why_until_a_good_save()
    {
        var file = Path.Combine(dir, "draft.json");
        // The boss fills the one open place: the solver's verdict refuses it, as validate does.
        Save(file, Towers.Level(5, 1, "1", "boss", "1"));
        // With refuseOnScreen, the refusal is reported through the returned watch instead of
        // ending the test with an exception.
        var game = new TestWorld(new TestWorldOptions { DataDir = Path.Combine(dir, "data"), RecordAudio = false });
        var watch = LevelFilePlay.Use(game.World, file, watch: true, refuseOnScreen: true)!;
        GameBoot.Start(game.World);
        game.Frames(3);
        Assert.False(watch.HasLevel);
        Assert.StartsWith(file + ": tower: no order of battles wins this level", watch.Faults[0]);
        Assert.Contains(watch.Faults, f => f.StartsWith(file + ": tower.floors[1]: a dead end", StringComparison.Ordinal));
        Assert.Equal("The level file is refused, so the level cannot start:", game.World.FindAll<Text>().Single(t => t.GameObject.Name == "Level faults title").Value);

        // Play asks for the game scene: it does not load while no good level has been read.
        game.World.Scenes.LoadScene(LevelLoader.GameSceneIndex);
        game.Frames(3);
        Assert.Equal(LevelLoader.StartSceneIndex, game.World.Scenes.ActiveSceneIndex);

        // With two open places, the floor above the boss is open beside it and can be cleared,
        // which unlocks the boss.
        Save(file, Towers.Level(5, 2, "1", "boss", "1"));
        game.RunUntil(() => watch.HasLevel, 30f);
        Assert.Empty(watch.Shown);
        // The scene is asked for again, so the test does not rely on the earlier, refused request
        // being remembered.
        game.World.Scenes.LoadScene(LevelLoader.GameSceneIndex);
        game.RunUntil(() => Gameplay.Tower.Exists && Gameplay.Tower.Instance.Floors.Count == 3, 30f);
    }

    /// <summary>The game on the watched file, in its level.</summary>
    private (TestWorld, LevelWatch) Play(string file)
    {
        var game = new TestWorld(new TestWorldOptions { DataDir = Path.Combine(dir, "data"), RecordAudio = false });
        // The watch has to be in place before GameBoot.Start, so that the game starts on the
        // watched file.
        var watch = LevelFilePlay.Use(game.World, file, watch: true)!;
        GameBoot.Start(game.World);
        game.RunUntil(() => game.World.Scenes.ActiveSceneIndex == LevelLoader.GameSceneIndex && Gameplay.Tower.Exists, 30f);
        return (game, watch);
    }

    // A fresh modification time each save, as an editor's, even when two saves fall inside one clock tick.
    private static int saves;

    /// <summary>
    /// The counter is static and keeps rising across tests: the first save is stamped one second
    /// after the base time, the second two seconds after. It needs no lock, as xUnit runs the tests
    /// of one class one after another.
    /// </summary>
    private static void Save(string file, string json)
    {
        File.WriteAllText(file, json);
        File.SetLastWriteTimeUtc(file, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++saves));
    }
}
