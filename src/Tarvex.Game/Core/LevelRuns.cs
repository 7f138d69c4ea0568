using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels.Making;
using Tarvex.Utilities;

namespace Tarvex.System;

/// <summary>Which levels the game scene plays: the authored campaign, the endless conquest after it, or the day's challenge.</summary>
public enum LevelRun
{
    Campaign = 0,
    Endless = 1,
    Daily = 2,
}

/// <summary>
/// The endless conquest's and the daily challenge's progress, in keys of their own: the campaign's
/// <c>Progress_Level</c> and its wrap round the level list are never touched by them.
/// </summary>
public static class LevelRuns
{
    public const string RunKey = "Run_Kind";
    public const string EndlessLevelKey = "Endless_Level";
    public const string EndlessSeedKey = "Endless_Seed";
    public const string DailyWonKey = "Daily_DaysWon";
    public const string DailyLastWonKey = "Daily_LastWon";
    public const string DailyDateKey = "Daily_Date";

    /// <summary>The day a test or a tool pins; null takes the clock's UTC date.</summary>
    public static Func<DateOnly>? Clock { get; set; }

    public static DateOnly TodayUtc => Clock?.Invoke() ?? DateOnly.FromDateTime(DateTime.UtcNow);

    private static Preferences Prefs => World.Current.Preferences;

    public static LevelRun Current
    {
        get
        {
            var kind = Prefs.GetInt(RunKey);
            return Enum.IsDefined((LevelRun)kind) ? (LevelRun)kind : LevelRun.Campaign;
        }
    }

    /// <summary>The campaign-complete card's flag: the endless conquest opens once the level list has been won through.</summary>
    public static bool CampaignComplete => Prefs.GetInt(Tarvex.Gameplay.RoundRecord.CompletedKey) != 0;

    /// <summary>Plays the campaign from here on (PLAY, PLAY ON).</summary>
    public static void PlayCampaign() => Prefs.SetInt(RunKey, (int)LevelRun.Campaign);

    /// <summary>Plays the endless conquest; its seed is drawn from the run's seed the first time and kept.</summary>
    public static void PlayEndless()
    {
        using var batch = Prefs.BeginBatch();
        if (!Prefs.HasKey(EndlessSeedKey)) Prefs.SetInt(EndlessSeedKey, World.Current.Random.Range(1, int.MaxValue));
        Prefs.SetInt(RunKey, (int)LevelRun.Endless);
    }

    /// <summary>Plays today's challenge; the day is fixed when it starts, so a game across midnight keeps its level.</summary>
    public static void PlayDaily()
    {
        using var batch = Prefs.BeginBatch();
        Prefs.SetInt(DailyDateKey, DateNumber(TodayUtc));
        Prefs.SetInt(RunKey, (int)LevelRun.Daily);
    }

    /// <summary>The number of the endless level to play next (from 1).</summary>
    public static int EndlessLevel => Math.Max(0, Prefs.GetInt(EndlessLevelKey)) + 1;

    public static ulong EndlessSeed => (ulong)Math.Max(0, Prefs.GetInt(EndlessSeedKey));

    /// <summary>The day of the challenge being played.</summary>
    public static DateOnly DailyDate => FromNumber(Prefs.GetInt(DailyDateKey)) ?? TodayUtc;

    public static int DaysWon => Math.Max(0, Prefs.GetInt(DailyWonKey));

    public static bool WonToday => Prefs.GetInt(DailyLastWonKey) == DateNumber(TodayUtc);

    /// <summary>
    /// Counts a won level in the run it belongs to: the campaign's level, the endless level, or the day, once a
    /// day. A won challenge hands the next game back to the campaign, since the day has nothing more to play.
    /// </summary>
    public static void RecordWin()
    {
        switch (Current)
        {
            case LevelRun.Endless:
                Prefs.SetInt(EndlessLevelKey, Saturating.Add(Math.Max(0, Prefs.GetInt(EndlessLevelKey)), 1));
                break;
            case LevelRun.Daily:
                var day = Prefs.GetInt(DailyDateKey);
                if (Prefs.GetInt(DailyLastWonKey) < day)
                {
                    Prefs.SetInt(DailyWonKey, Saturating.Add(DaysWon, 1));
                    Prefs.SetInt(DailyLastWonKey, day);
                }
                Prefs.SetInt(RunKey, (int)LevelRun.Campaign);
                break;
            default:
                SavestateHolder.SetIntKey(SavestateType.Level, Saturating.Add(SavestateHolder.GetIntKey(SavestateType.Level), 1));
                break;
        }
    }

    /// <summary>A number that tells the levels of every run apart, for counting the attempts at the one being played.</summary>
    public static int AttemptId() => Current switch
    {
        LevelRun.Endless => -1 - EndlessLevel,
        LevelRun.Daily => -100_000_000 - Prefs.GetInt(DailyDateKey),
        _ => SavestateHolder.GetIntKey(SavestateType.Level),
    };

    public static int DateNumber(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    private static DateOnly? FromNumber(int n) =>
        n > 0 && DateOnly.TryParseExact(n.ToString("D8", global::System.Globalization.CultureInfo.InvariantCulture), "yyyyMMdd", out var d) ? d : null;
}
