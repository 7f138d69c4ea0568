using Tarvex.Engine;
using Tarvex.Enums;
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
        AnalyticsSender.LevelStart();
        AdsManager.Instance.ShowBanner();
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
        IncrementLevel();
        SoundSystem.Instance.PlaySound(SoundType.Victory, VictorySoundDelay);
        AdsManager.Instance.HideBanner();
    }

    public void Lose()
    {
        if (State != RoundState.InProgress) return;
        State = RoundState.Failed;
        UiFlow.For(World).SendGameEvent(LevelFailEvent);
        AnalyticsSender.LevelEnd(false);
        SoundSystem.Instance.PlaySound(SoundType.Defeat);
        AdsManager.Instance.HideBanner();
    }

    public void IncrementLevel() => SavestateHolder.SetIntKey(SavestateType.Level, SavestateHolder.GetIntKey(SavestateType.Level) + 1);
}
