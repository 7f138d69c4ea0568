/*
 * Checks the start of the game from boot to the first level, and a return to the start scene. The
 * first two tests boot the app's world over a temporary data folder, one in window mode with saved
 * sound settings and one headless, and the headless one reads back the files the run leaves there.
 * The third uses a content world and looks at the objects, warnings and SDK records in memory.
 */
using System.Text.Json;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class StartUpTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvex-spine-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since a test that keeps its data in memory does not create it.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void In_the_window_the_saved_volume_and_mute_hold_from_the_start_screen_on()
    {
        var config = Path.Combine(dataDir, "config");
        // Stands for an earlier session: it saves volume and mute into the config folder that the
        // second world reads below.
        var earlier = DesktopSettings.Use(new World(), config);
        earlier.SetMusicVolume(0.4f);
        earlier.SetMuted(true);

        using var game = new TestWorld(new TestWorldOptions { DataDir = dataDir, Seed = 7, Headless = false });
        var (world, device) = (game.World, game.Audio);
        // The settings are attached before the game starts, so they already hold when the start
        // screen appears.
        DesktopSettings.Use(world, config);
        GameBoot.Start(world);
        game.Frames(1);

        Assert.NotNull(world.FindFirst<GameStartPoint>());
        // Mute is read from the audio device, not the settings, to show that the saved value
        // reached the output.
        Assert.Equal((0.4f, true), (DesktopSettings.For(world).MusicVolume, device.Muted));
    }

    [Fact]
    public void A_headless_run_of_120_frames_creates_the_progress_keys_reports_the_level_start_and_shows_the_banner()
    {
        // What the host runs for --headless --frames 120 --data-dir D.
        using var game = new TestWorld(new TestWorldOptions { DataDir = dataDir, Seed = 7, RecordAudio = false });
        var world = game.World;
        GameBoot.Start(world);
        // At 1/60 s a frame this is two seconds of game time, in which the start press, the SDK's
        // ready notice and the scene change must all happen.
        game.Frames(120);

        // The world is still open here, so the preferences must have been written during the run
        // and not on dispose.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json"))))
        {
            var ints = prefs.RootElement.GetProperty("int");
            Assert.Equal(0, ints.GetProperty("Progress_Level").GetInt32());
            Assert.Equal(0, ints.GetProperty("Resources_Gold").GetInt32());
            Assert.Equal(0, ints.GetProperty("Customize_Skin").GetInt32());
            Assert.Equal(1, ints.GetProperty("Customize_UnlockedSkins").GetInt32());
        }

        var analytics = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"));
        var start = Assert.Single(analytics);
        using (var e = JsonDocument.Parse(start))
        {
            Assert.Equal("level_start", e.RootElement.GetProperty("event").GetString());
            var level = e.RootElement.GetProperty("parameters").GetProperty("level");
            Assert.Equal("int", level.GetProperty("type").GetString());
            Assert.Equal(JsonValueKind.Number, level.GetProperty("value").ValueKind);
            // The event counts levels from 1, while the saved Progress_Level above is 0 for the
            // same level.
            Assert.Equal(1, level.GetProperty("value").GetInt32());
        }

        var ads = File.ReadAllLines(Path.Combine(dataDir, "ads.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var names = ads.Select(r => r.GetProperty("name").GetString()).ToList();
        var initialised = names.IndexOf("OnSdkInitialized");
        var created = names.IndexOf("CreateBanner");
        Assert.True(initialised >= 0, "the SDK never reported ready");
        // IndexOf gives -1 for a missing record, so this also fails when no banner was created at
        // all.
        Assert.True(created > initialised, "the banner was not created after the SDK was ready");
        Assert.Equal("BottomCenter", ads[created].GetProperty("detail").GetString());
        // Only records after the creation are searched, so an earlier ShowBanner would not count.
        Assert.Contains("ShowBanner", names.Skip(created + 1));
        Assert.Equal(1, names.Count(n => n == "Initialize"));
        Assert.Equal(GameContent.GameSceneIndex, world.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Loading_the_start_scene_again_drops_the_new_start_object_silently_and_does_not_start_the_sdk_twice()
    {
        var s = TestWorld.WithContent();
        s.StartGame();
        var first = s.World.FindAll<GameStartPoint>().Single();

        s.World.Scenes.LoadScene(GameContent.StartSceneIndex);
        // Half a second of frames lets the queued load happen and gives a second SDK start time to
        // show up in the records.
        s.Frames(30);

        // Single throws unless exactly one start object is left, and it must be the one from the
        // first load.
        Assert.Same(first, s.World.FindAll<GameStartPoint>().Single());
        Assert.Single(s.World.FindAll<Tarvex.System.AdsManager>());
        Assert.Empty(s.Warnings);
        Assert.Equal(1, s.Ads.Records.Count(r => r.Name == "Initialize"));
        Assert.Equal(1, s.Ads.Records.Count(r => r.Name == "OnSdkInitialized"));
    }
}
