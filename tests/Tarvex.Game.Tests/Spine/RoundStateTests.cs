/*
 * Checks how a round ends and what follows from it: the saved level, state and flow events,
 * analytics, banner, sound cues and log lines. StartedAtSavedLevelFive builds a small world on
 * five identical levels, starts the game and returns the world with a trace list that both event
 * sources write to, so their relative order can be compared. The tests then call Win, Lose or
 * StartRound on GameState and compare the trace and the recorded SDK and audio calls.
 */
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class RoundStateTests
{
    /// <summary>Five plain levels, saved level 5 (every entry won once), so the current entry is the first again.</summary>
    private static (TestWorld S, List<string> Trace) StartedAtSavedLevelFive(bool debugMode = false)
    {
        var s = TestWorld.WithContent();
        var plain = s.World.Templates.Resolve("Levels/Plain", "test", "level");
        // The least a mode core brings: the canvas with the gold economy that the win screen pays through.
        var core = new Template("Test/EmptyCore", static w => ModeCanvas.Build(w, "Empty core canvas").GameObject);
        var levels = new LevelsSettings
        {
            cores = new() { [GameMode.Tower] = core },
            levels = Enumerable.Range(0, 5).Select(_ => new LevelsSettings.LevelConfig { gameMode = GameMode.Tower, template = plain }).ToArray(),
        };
        s.World.Resources.RegisterLoader<LevelsSettings>((_, _) => levels);
        s.World.Resources.RegisterLoader<GeneralSettings>((_, _) => new GeneralSettings { debugMode = debugMode });
        // Saved before the start, so the running level is 5 mod 5 = entry 0, which analytics
        // reports as level 1.
        s.World.Preferences.SetInt("Progress_Level", 5);
        s.StartGame();

        // The handlers are added after StartGame, so the trace leaves out the events of the first
        // round's start. Analytics and the log do hold that start.
        var trace = new List<string>();
        GameState.Instance.OnRoundStateChange.Add(state => trace.Add($"state {state}"));
        UiFlow.For(s.World).OnGameEvent.Add(name => trace.Add($"flow {name}"));
        return (s, trace);
    }

    /// <summary>
    /// The value's type name is part of the text, so a level sent as a string instead of an Int32
    /// fails the comparison.
    /// </summary>
    private static List<(string Name, string Parameters)> Analytics(TestWorld s) =>
        AnalyticsSdk.For(s.World).Sent.Select(e => (e.Name, string.Join(",", e.Parameters.Select(p => $"{p.Key}={p.Value}({p.Value.GetType().Name})")))).ToList();

    /// <summary>
    /// A win raises the saved level from 5 to 6 and a loss leaves it at 5. The second ending comes
    /// before any frame has run and must change nothing, even when it is a win after a loss.
    /// </summary>
    [Theory]
    [InlineData("Win", "Lose", RoundState.Completed, "win", 6)]
    [InlineData("Lose", "Win", RoundState.Failed, "lose", 5)]
    [InlineData("Win", "Win", RoundState.Completed, "win", 6)]
    [InlineData("Lose", "Lose", RoundState.Failed, "lose", 5)]
    public void Only_the_first_ending_of_a_round_counts(string first, string second, RoundState final, string result, int savedAfter)
    {
        var (s, trace) = StartedAtSavedLevelFive();
        void End(string how)
        {
            if (how == "Win") GameState.Instance.Win();
            else GameState.Instance.Lose();
        }

        End(first);
        End(second);
        // The victory cue comes 0.3 s after the win; a full second lets it sound and would also
        // reveal a late cue from the ignored ending.
        s.RunFor(1f);

        var flowEvent = final == RoundState.Completed ? GameState.LevelCompleteEvent : GameState.LevelFailEvent;
        Assert.Equal([$"state {final}", $"flow {flowEvent}"], trace);
        Assert.Equal(final, GameState.Instance.State);
        Assert.Equal(savedAfter, SavestateHolder.GetIntKey(SavestateType.Level));
        // The finish still reports level 1 although a win has moved the saved level to 6: the
        // number belongs to the round that was played.
        Assert.Equal([("level_start", "level=1(Int32)"), ("level_finish", $"level=1(Int32),result={result}(String)")], Analytics(s));
        Assert.Null(s.Ads.ShownBanner);
        var cue = final == RoundState.Completed ? "Victory" : "Defeat";
        Assert.Single(s.Audio.Calls, c => c.Kind == AudioCallKind.PlayOneShot && c.ClipName == cue);
        Assert.DoesNotContain(s.Audio.Calls, c => c.Kind == AudioCallKind.PlayOneShot && c.ClipName == (cue == "Victory" ? "Defeat" : "Victory"));
    }

    [Fact]
    public void The_victory_cue_follows_the_win_by_three_tenths_of_a_second_and_the_defeat_cue_sounds_at_once()
    {
        var (s, _) = StartedAtSavedLevelFive();
        var wonAt = s.World.Clock.Time;
        GameState.Instance.Win();
        // Asked for after the win but in the same instant, Defeat still sounds first, at the time
        // of the win.
        SoundSystem.Instance.PlaySound(SoundType.Defeat);
        s.RunFor(0.5f);

        var shots = s.Audio.Calls.Where(c => c.Kind == AudioCallKind.PlayOneShot).ToList();
        Assert.Equal(["Defeat", "Victory"], shots.Select(c => c.ClipName));
        Assert.Equal(wonAt, shots[0].Time);
        // A delayed cue sounds on a frame, so it may come up to one step after 0.3 s; the 1e-6
        // absorbs floating-point error.
        Assert.InRange(shots[1].Time - wonAt, 0.3 - 1e-6, 0.3 + TestWorld.Step + 1e-6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_analytics_log_lines_are_written_only_in_debug_mode(bool debugMode)
    {
        var (s, _) = StartedAtSavedLevelFive(debugMode);
        GameState.Instance.Lose();

        // Relies on WithContent keeping information lines. The level_start line comes from
        // StartGame, before the helper returns.
        var lines = s.Log.Entries.Where(e => e.Level == LogLevel.Information && e.Message.StartsWith("EVENT", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        if (debugMode) Assert.Equal(["EVENT <b>level_start</b>: level 1", "EVENT <b>level_finish</b>: level 1 result lose"], lines);
        else Assert.Empty(lines);
    }

    [Fact]
    public void StartRound_puts_an_ended_round_back_in_progress_and_announces_it()
    {
        var (_, trace) = StartedAtSavedLevelFive();
        GameState.Instance.Lose();
        // Without this call the win below would be ignored as a second ending. After it the win
        // counts and lifts the saved level from 5 to 6.
        GameState.Instance.StartRound();
        GameState.Instance.Win();

        Assert.Equal(["state Failed", "flow LevelFail", "state InProgress", "flow LevelStart", "state Completed", "flow LevelComplete"], trace);
        Assert.Equal(6, SavestateHolder.GetIntKey(SavestateType.Level));
    }
}
