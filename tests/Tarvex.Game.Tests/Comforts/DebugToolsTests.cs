/*
 * Presses the debug panel's buttons in the real game scene and checks what they do to saved
 * values, scene loads and open screens. Start prepares the debug flag and the saved preferences
 * first and only then starts the world, since the scene is built from them. Each test then taps a
 * button by name, lets a few frames pass where a scene load has to happen, and compares the state
 * in memory with the values Saved reads back.
 */
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Comforts;

/// <summary>The debug panel's buttons in the real game scene, shown by the app's debug flag.</summary>
public sealed class DebugToolsTests
{
    /// <summary>
    /// Passing several level names gives the world a list that the saved level indexes. Pairs in
    /// saved are written under the game's own preference keys, so the scene finds them as if an
    /// earlier run had left them.
    /// </summary>
    private static TowerWorld Start(string[] levels, bool debug = true, params (SavestateType Key, int Value)[] saved)
    {
        var game = new TowerWorld(levels);
        if (debug) DebugSwitch.Enable(game.World);
        foreach (var (key, value) in saved) game.World.Preferences.SetInt(SavestateHolder.KeyText(key), value);
        return game.Start();
    }

    private static int Saved(SavestateType key) => SavestateHolder.GetIntKey(key);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Debug_only_objects_exist_only_with_debug_mode_or_the_flag(bool flag, bool shown)
    {
        using var game = Start(["tower_the_first_boss"], debug: flag);
        // The panel object is in the scene either way; the flag only decides whether it is active.
        // The search must therefore include inactive objects here, while the plain search below
        // finds nothing when the flag is off.
        var panel = game.World.FindFirst<DebugPanel>(includeInactive: true)!;
        Assert.NotNull(panel);
        Assert.Equal(shown, panel.GameObject.ActiveSelf);
        Assert.Equal(shown, game.World.FindFirst<DebugPanel>() != null);
    }

    [Fact]
    public void Skip_raises_the_saved_level_and_reloads_into_the_next_entry_of_the_list_without_winning()
    {
        // Entry 3 has eight floors, entry 0 four: the floors tell which level the reload built.
        using var game = Start(["tower_the_first_boss", "tower_the_open_stair", "tower_the_open_stair", "tower_the_gatekeeper"], saved: [(SavestateType.Level, 3)]);
        Assert.Equal(8, game.Floors.Count);
        var loads = game.World.Scenes.LoadCount;

        game.Tap("Debug SKIP");
        game.Frames(2);

        // The level goes from 3 to 4, one past the end of the four-entry list, so the reload comes
        // round to entry 0 and its four floors.
        Assert.Equal(4, Saved(SavestateType.Level));
        Assert.Equal(loads + 1, game.World.Scenes.LoadCount);
        Assert.Equal(4, game.Floors.Count);
        // No victory sound and a round in progress show that the skip did not pass through the
        // win.
        Assert.Equal(0, game.SoundCount(SoundType.Victory));
        Assert.Equal(RoundState.InProgress, GameState.Instance.State);
    }

    [Fact]
    public void Gold_adds_500_and_makes_a_skin_affordable_on_the_open_army_screen_at_once()
    {
        using var game = Start(["tower_the_first_boss"], saved: [(SavestateType.Gold, 120)]);
        game.Tap("Army button");
        game.Frames(1);
        var screen = game.World.FindFirst<CustomizeScreen>()!;
        Assert.False(screen.buyButton.IsInteractable());

        // The screen stays open during the tap, so its button and price colour must refresh by
        // themselves when the gold goes from 120 to 620.
        game.Tap("Debug +500");

        Assert.Equal(620, GoldManager.Instance.Gold);
        Assert.Equal(620, Saved(SavestateType.Gold));
        Assert.True(screen.buyButton.IsInteractable());
        Assert.Equal(Color.White, screen.costText.Color);
    }

    [Fact]
    public void Gold_with_no_army_screen_open_adds_the_gold_and_nothing_else()
    {
        using var game = Start(["tower_the_first_boss"], saved: [(SavestateType.Gold, 7)]);
        Assert.Null(game.World.FindFirst<CustomizeScreen>());

        game.Tap("Debug +500");

        Assert.Equal(507, Saved(SavestateType.Gold));
        Assert.Null(game.World.FindFirst<CustomizeScreen>());
    }

    [Fact]
    public void Reset_wipes_every_preference_writes_the_defaults_and_returns_to_the_start_scene()
    {
        using var game = Start(["tower_the_first_boss"], saved: [(SavestateType.Level, 5), (SavestateType.Gold, 900), (SavestateType.UnlockedSkins, 3), (SavestateType.Skin, 2)]);
        // A key the game does not own shows that the whole store is cleared, not just the known
        // keys.
        game.World.Preferences.SetString("someone else's key", "kept?");

        game.Tap("Debug RESET");
        game.Frames(1);

        // UnlockedSkins goes back to 1 rather than 0, so the defaults are more than an empty
        // store.
        Assert.Equal([0, 0, 0, 1], new[] { SavestateType.Level, SavestateType.Gold, SavestateType.Skin, SavestateType.UnlockedSkins }.Select(Saved));
        Assert.False(game.World.Preferences.HasKey("someone else's key"));
        Assert.Equal(0, game.World.Scenes.ActiveSceneIndex);
    }
}
