namespace Tarvex.Levels.Making;

/// <summary>
/// The levels after the campaign: level n of a player's endless conquest, and the day's challenge, each made on
/// demand from a seed. The difficulty climbs in waves: three levels rising to a peak, a rest level well below
/// it, one more to build up again, each wave starting a little higher than the last.
/// </summary>
public static class EndlessLevels
{
    /// <summary>Levels in one wave of the curve: build, build, peak, rest, build.</summary>
    public const int Wave = 5;

    private static readonly int[] WaveShape = [0, 1, 2, -1, 0];

    /// <summary>The target difficulty of endless level <paramref name="level"/> (from 1).</summary>
    public static int DifficultyAt(int level)
    {
        var n = Math.Max(1, level) - 1;
        // The climb stops where a peak two above it is the hardest there is, so peaks never flatten into their rests.
        var climb = Math.Min(LevelMaker.MaxDifficulty - 2, 1 + n / 14);
        return Math.Clamp(climb + WaveShape[n % Wave], LevelMaker.MinDifficulty, LevelMaker.MaxDifficulty);
    }

    /// <summary>Whether the level is a wave's peak, the hardest of its neighbours.</summary>
    public static bool IsPeak(int level) => (Math.Max(1, level) - 1) % Wave == 2;

    /// <summary>Whether the level is the rest that follows a peak.</summary>
    public static bool IsRest(int level) => (Math.Max(1, level) - 1) % Wave == 3;

    /// <summary>The seed of one endless level: the player's seed and the level's number, mixed.</summary>
    public static ulong SeedAt(ulong playerSeed, int level) => MakeTarget.Mix(playerSeed * 0x100000001B3UL ^ (ulong)level);

    /// <summary>
    /// What endless level <paramref name="level"/> is: the modes that have a maker in turn, in the list's order
    /// (towers and maps), each on the scenery its maker gives its turn.
    /// </summary>
    public static MakeTarget TargetAt(ulong playerSeed, int level, LevelModeList modes)
    {
        var made = MadeModes(modes);
        var n = Math.Max(1, level) - 1;
        var mode = made[n % made.Count];
        var target = MakeTarget.For(mode, DifficultyAt(level), SeedAt(playerSeed, level));
        return target with { Theme = mode.Maker!.EndlessTheme(n / made.Count, target.Theme) };
    }

    public static MadeLevel Make(ulong playerSeed, int level, LevelModeList modes) => LevelMaker.Make(SeedAt(playerSeed, level), TargetAt(playerSeed, level, modes), modes);

    /// <summary>The seed of a day's challenge: the UTC date alone, so everyone meets the same level that day.</summary>
    public static ulong DailySeed(DateOnly utcDate) => MakeTarget.Mix((ulong)(utcDate.Year * 10000 + utcDate.Month * 100 + utcDate.Day));

    /// <summary>The day's challenge: the modes that have a maker in turn by the day of the year (a tower on odd days, a map on even ones), harder towards the weekend.</summary>
    public static MakeTarget DailyTarget(DateOnly utcDate, LevelModeList modes)
    {
        var made = MadeModes(modes);
        var mode = made[(utcDate.DayOfYear - 1) % made.Count];
        var difficulty = 3 + ((int)utcDate.DayOfWeek + 6) % 7;
        return MakeTarget.For(mode, difficulty, DailySeed(utcDate));
    }

    public static MadeLevel MakeDaily(DateOnly utcDate, LevelModeList modes) => LevelMaker.Make(DailySeed(utcDate), DailyTarget(utcDate, modes), modes);

    private static IReadOnlyList<LevelMode> MadeModes(LevelModeList modes) =>
        modes.Made.Count > 0 ? modes.Made : throw new InvalidOperationException($"none of the level modes {string.Join(", ", modes.Select(m => m.Mode.Name))} has a maker");
}
