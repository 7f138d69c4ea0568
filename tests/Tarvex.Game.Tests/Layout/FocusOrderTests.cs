/*
 * Walks the keyboard focus through the start scene, a tower level and a battleground level,
 * opening each panel in turn and calling Round on it. Round tabs until the focus returns to its
 * first item, then judges the collected cycle with Follows and Name. Faults go into one shared
 * list that is asserted at the end, so a fault on one screen does not hide those on later ones.
 * The panels share one running world, so each is closed before an unrelated one is checked.
 */
using Tarvex.Content;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Game.Tests.Battleground;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Layout;

/// <summary>Tab through every screen at every window shape: reading order, and never a hidden or covered button.</summary>
public sealed class FocusOrderTests
{
    [Theory]
    [MemberData(nameof(WindowLayoutTests.Sizes), MemberType = typeof(WindowLayoutTests))]
    public void Tab_goes_round_each_screen_in_reading_order_and_only_over_what_shows(int width, int height)
    {
        var problems = new List<string>();

        using (var start = new TestWorld(new TestWorldOptions { Headless = false, RecordAudio = false }))
        {
            start.World.Screen.Resize(width, height);
            GameBoot.Start(start.World);
            start.Frames(30);
            Round(start, "start", problems, expected: ["Play"], covered: []);
        }

        // This window is resized after the level has started, unlike the other two worlds, so the
        // running HUD has to adapt before the frames are up.
        using (var game = new TowerWorld("tower_the_gatekeeper").Start())
        {
            var w = game.World;
            w.Screen.Resize(width, height);
            game.Frames(60);
            Round(game, "tower HUD", problems, expected: ["Pause button", "Army button"], covered: []);

            // The search includes inactive objects because the army screen has not been opened
            // yet.
            var army = w.FindAll<CustomizeScreen>(includeInactive: true)[0];
            army.Open();
            game.Frames(20);
            Round(game, "army", problems, expected: ["Close", "Buy", "Skin 1"], covered: ["Pause button", "Army button"]);
            army.Close();

            var pause = w.FindFirst<PauseMenu>()!;
            pause.Pause();
            game.Frames(20);
            Round(game, "pause", problems, expected: ["Close", "RESUME", "RESTART", "SETTINGS", "LEAVE"], covered: ["Pause button", "Army button", "Buy"]);
            pause.OpenSettings();
            game.Frames(20);
            Round(game, "settings", problems, expected: ["BACK", "Mute", "Music up", "3D detail"], covered: ["RESUME", "LEAVE", "Army button"]);
            // Settings is closed first, so that the leave question is checked over the pause menu
            // alone.
            pause.settingsPanel.Close();
            pause.AskToLeave();
            game.Frames(20);
            Round(game, "leave the level?", problems, expected: ["STAY", "Confirm leave"], covered: ["RESUME", "LEAVE"]);
            pause.Resume();

            var quiz = w.Instantiate(BossTaskTemplate.Template, UIProvider.Instance.RuntimeElements);
            game.Frames(20);
            Round(game, "quiz", problems, expected: ["Answer 1", "Answer 2", "Answer 3"], covered: []);
            // The quiz was added by hand, so it is removed at once, before the win screen is
            // checked.
            w.DestroyImmediate(quiz);

            // The end of the level is sent as an event rather than played, which brings up the win
            // screen without a fight.
            UiFlow.For(w).SendGameEvent(GameState.LevelCompleteEvent);
            game.Frames(40);
            Round(game, "win", problems, expected: ["NEXT"], covered: ["Pause button", "Army button"]);
        }

        using (var bg = new BattlegroundWorld("battleground_the_last_warlord"))
        {
            bg.World.Screen.Resize(width, height);
            bg.Start();
            bg.Frames(60);
            Round(bg, "battleground HUD", problems, expected: ["Pause button", "Army button"], covered: []);
            UiFlow.For(bg.World).SendGameEvent(GameState.LevelFailEvent);
            bg.Frames(40);
            Round(bg, "lose", problems, expected: ["RETRY"], covered: ["Pause button", "Army button"]);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Tabs once round the screen and notes what breaks the rules.
    private static void Round(TestWorld game, string screen, List<string> problems, string[] expected, string[] covered)
    {
        var at = $"{game.World.Screen.Width}x{game.World.Screen.Height} {screen}";
        var focus = Focus.For(game.World);
        // Without a cleared focus, the walk would start from whatever the previous screen left
        // focused.
        focus.Clear();
        game.PressKey(Key.Tab);
        if (focus.Current is not FocusItem first)
        {
            problems.Add($"{at}: Tab put the focus nowhere");
            return;
        }
        var cycle = new List<FocusItem> { first };
        // The cap ends the walk if the focus never comes back to its first item, for instance when
        // it circles among later ones.
        for (var i = 0; i < 80; i++)
        {
            game.PressKey(Key.Tab);
            if (focus.Current is not FocusItem now)
            {
                problems.Add($"{at}: Tab lost the focus after {Name(cycle[^1])}");
                return;
            }
            if (now.Is(first)) break;
            cycle.Add(now);
        }
        var names = cycle.Select(Name).ToList();
        foreach (var name in expected)
        {
            // Only presence is checked here, so the expected names may be listed in any order.
            if (!names.Contains(name)) problems.Add($"{at}: Tab never reaches '{name}' (goes {string.Join(", ", names)})");
        }
        foreach (var item in cycle)
        {
            // A covered button can still be active in the hierarchy, so being active is not
            // enough; the caller names those that a panel hides. Items without a button are
            // skipped.
            if (item.Button is Button b && (!b.GameObject.ActiveInHierarchy || covered.Contains(b.GameObject.Name)))
            {
                problems.Add($"{at}: focus rests on '{b.GameObject.Name}', which is hidden or covered");
            }
        }
        // Reading order, once round: exactly one step (from the last back to the first) goes up or left.
        var breaks = 0;
        // The modulo pairs the last item with the first. With A and B on the top row and C below,
        // A-B-C breaks once, at C to A; A-C-B breaks twice, at C to B and B to A. The count is the
        // same wherever the walk began.
        for (var i = 0; i < cycle.Count; i++)
        {
            if (!Follows(cycle[i], cycle[(i + 1) % cycle.Count])) breaks++;
        }
        if (cycle.Count > 1 && breaks != 1) problems.Add($"{at}: Tab does not go in reading order: {string.Join(", ", names)}");
        // Shift+Tab goes back the same way.
        game.Input.PressKey(Key.Tab, shift: true);
        // The shifted press goes straight to the input, so a frame is run here before the focus is
        // read.
        game.Frames(1);
        // The walk ended back on the first item, so one step backwards must land on the last one
        // collected.
        if (cycle.Count > 1 && focus.Current is FocusItem back && !back.Is(cycle[^1])) problems.Add($"{at}: Shift+Tab from '{Name(first)}' went to '{Name(back)}', not '{Name(cycle[^1])}'");
    }

    // b comes after a when it is on a lower row, or on the same row further right.
    private static bool Follows(FocusItem a, FocusItem b)
    {
        var ca = a.ScreenRect.Center;
        var cb = b.ScreenRect.Center;
        // Centres closer than half the smaller height share a row: heights 40 and 60 allow a gap
        // under 20. Y grows upwards, so a lower row has the smaller Y.
        var sameRow = MathF.Abs(ca.Y - cb.Y) < MathF.Min(a.ScreenRect.Height, b.ScreenRect.Height) / 2f;
        return sameRow ? cb.X > ca.X : cb.Y < ca.Y;
    }

    /// <summary>
    /// An item without a button is named by its target's key, or by "?" when it has neither.
    /// </summary>
    private static string Name(FocusItem item) => item.Button?.GameObject.Name ?? item.Target?.Key.ToString() ?? "?";
}
