/*
 * Boots the game in a test world from a chosen save and checks the start scene that comes up. Both
 * tests get their world from Boot, drive it with saved values, taps and keys, and read the outcome
 * from the live screen objects. A changed preference is given frames to take effect before it is
 * checked.
 */
using Tarvex.Content;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The start screen's army scene and its next-level caption, on the stand-in models.</summary>
public sealed class StartScreenTests
{
    /// <summary>
    /// The preferences must be written before GameBoot.Start, so that the start scene comes up from
    /// them. The caller owns the returned world and disposes it.
    /// </summary>
    private static TestWorld Boot(int level, int skin)
    {
        var game = new TestWorld(new TestWorldOptions { Seed = 7, RecordAudio = false });
        var prefs = game.World.Preferences;
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.Level), level);
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.UnlockedSkins), 3);
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.Skin), skin);
        GameBoot.Start(game.World);
        game.Frames(1);
        return game;
    }

    [Fact]
    public void The_start_scene_shows_the_army_in_the_chosen_skin_names_the_next_level_and_redresses_on_a_new_skin()
    {
        using var game = Boot(level: 4, skin: 1);
        var world = game.World;
        Assert.Equal(GameContent.StartSceneIndex, world.Scenes.ActiveSceneIndex);
        // The saved level counts from zero, so a saved 4 is captioned as level 5.
        Assert.Equal("LEVEL 5", world.FindFirst<StartScreen>()!.NextLevelText.Value);
        var showcase = world.FindFirst<ArmyShowcase>()!;
        Assert.Equal(1 + showcase.lineupTypes.Length, showcase.Shown.Count);
        Assert.All(showcase.Shown, f => Assert.EndsWith("_Red", f.Name, StringComparison.Ordinal));
        Assert.NotNull(Camera.Main(world));

        // Taken before the frames run, so the last assertion proves that the stand turns. Only the
        // preference is changed here; the showcase has to pick the new skin up while running.
        var before = showcase.stand.LocalRotation;
        world.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Skin), 2);
        game.Frames(30);

        Assert.Equal(2, showcase.ShownSkin);
        Assert.All(showcase.Shown, f => Assert.EndsWith("_Green", f.Name, StringComparison.Ordinal));
        Assert.NotEqual(before, showcase.stand.LocalRotation);
    }

    [Fact]
    public void The_start_menu_opens_the_army_shop_and_the_settings_over_itself_and_quit_asks_the_host_to_end()
    {
        using var game = Boot(level: 0, skin: 0);
        var world = game.World;
        var start = world.FindFirst<StartScreen>()!;
        game.Tap("Army");
        Assert.True(start.Army.GameObject.ActiveSelf);
        game.PressKey(Tarvex.Engine.Key.Escape);
        Assert.False(start.Army.GameObject.ActiveSelf);
        game.Tap("Settings");
        Assert.True(start.Settings.IsOpen);
        game.Tap("BACK");
        Assert.False(start.Settings.IsOpen);
        Assert.Equal(GameContent.StartSceneIndex, world.Scenes.ActiveSceneIndex);

        var ended = 0;
        // The handler only counts, so one tap must ask for the end exactly once.
        Tarvex.Utilities.QuitRequest.For(world).Handler = () => ended++;
        game.Tap("Quit");
        Assert.Equal(1, ended);
    }
}
