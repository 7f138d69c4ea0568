using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Sdk;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// The state of the level being played: reports its start, and performs everything that happens once when it
/// is won or lost (interface flow event, analytics, saved progress, victory or defeat cue, banner).
/// </summary>
public sealed class GameState : Singleton<GameState>
{
    public const string LevelStartEvent = "LevelStart";
    public const string LevelCompleteEvent = "LevelComplete";
    public const string LevelFailEvent = "LevelFail";

    private const float VictorySoundDelay = 0.3f;

    private RoundState state = RoundState.InProgress;

    // The level number the start reported while its attempt is open (0 once it is closed), so an attempt left
    // after a debug skip still closes under its own number, and once.
    private int startedLevel;

    /// <summary>Raised on every write of <see cref="State"/>, after the value is stored.</summary>
    public GameEvent<RoundState> OnRoundStateChange { get; } = new();

    public RoundState State
    {
        get => state;
        private set
        {
            state = value;
            OnRoundStateChange.Raise(value);
        }
    }

    protected override void OnActivated()
    {
        startedLevel = AnalyticsSender.LevelStart();
        AdsManager.Instance.ShowBanner();
        // The level's opening: the intro card and anything else that greets a level listen for this.
        UiFlow.For(World).SendGameEvent(LevelStartEvent);
    }

    /// <summary>
    /// Closes an attempt that is left unfinished (a restart, a quit, anything that reloads the scene mid-level),
    /// so every "level_start" has one "level_finish". The round is not ended: nothing is saved or played.
    /// </summary>
    public void Abandon()
    {
        if (State != RoundState.InProgress || startedLevel == 0) return;
        AnalyticsSender.LevelAbandoned(startedLevel);
        startedLevel = 0;
    }

    protected override void OnRemoved()
    {
        Abandon();
        base.OnRemoved();
    }

    /// <summary>Puts the round back in progress; bound to an interface control.</summary>
    public void StartRound()
    {
        State = RoundState.InProgress;
        UiFlow.For(World).SendGameEvent(LevelStartEvent);
    }

    public void Win()
    {
        if (State != RoundState.InProgress) return;
        State = RoundState.Completed;
        UiFlow.For(World).SendGameEvent(LevelCompleteEvent);
        // Reported before the level is raised, so the finish carries the same level as the start.
        AnalyticsSender.LevelEnd(true);
        startedLevel = 0;
        // The level and its reward reach the disk in one write: no crash keeps one without the other.
        using (World.Preferences.BeginBatch())
        {
            IncrementLevel();
            // Scenes built for a test of the flow alone have no gold; the game scene always has it.
            if (GoldManager.Exists) GoldManager.Instance.PayLevelReward();
        }
        SoundSystem.Instance.PlaySound(SoundType.Victory, VictorySoundDelay);
        AdsManager.Instance.HideBanner();
    }

    public void Lose()
    {
        if (State != RoundState.InProgress) return;
        State = RoundState.Failed;
        UiFlow.For(World).SendGameEvent(LevelFailEvent);
        AnalyticsSender.LevelEnd(false);
        startedLevel = 0;
        SoundSystem.Instance.PlaySound(SoundType.Defeat);
        AdsManager.Instance.HideBanner();
    }

    /// <summary>Counts the win in the run being played: the campaign's level, the endless level or the day.</summary>
    public void IncrementLevel() => LevelRuns.RecordWin();
}
