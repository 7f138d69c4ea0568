using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels.Solving;

namespace Tarvex.Levels.Making;

/// <summary>What a made level should be: its mode, its scenery, how many battles it holds and how hard it is.</summary>
/// <param name="Length">Battles of power before the boss (a tower's ordinary floors, a map's camps).</param>
/// <param name="Difficulty">From <see cref="LevelMaker.MinDifficulty"/> (a stroll) to <see cref="LevelMaker.MaxDifficulty"/> (every lead thin, traps everywhere).</param>
public readonly record struct MakeTarget(GameMode Mode, SceneryTheme Theme, int Length, int Difficulty)
{
    /// <summary>The length and theme a difficulty gets when the author names only the mode and the difficulty.</summary>
    public static MakeTarget For(LevelMode mode, int difficulty, ulong seed)
    {
        var maker = LevelMaker.MakerOf(mode);
        var d = Math.Clamp(difficulty, LevelMaker.MinDifficulty, LevelMaker.MaxDifficulty);
        return new MakeTarget(mode.Mode, maker.ThemeFor(seed), maker.LengthFor(d), d);
    }

    internal static ulong Mix(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}

/// <summary>A made level: its file's text, the file as the game reads it, and the solver's verdict on it.</summary>
public sealed record MadeLevel(string Json, LevelFile Level, LevelVerdict Verdict, int Measure, int Attempts);

/// <summary>
/// Makes levels from a seed and a target, in any mode whose descriptor has an <see cref="ILevelMaker"/>, and
/// keeps only what the solver proves: winnable, no dead end, and a margin inside the band of the target's
/// difficulty. Every number is drawn from a 64-bit integer generator and every position is a whole number of
/// tenths, so a seed gives the same bytes on every platform and runtime: nothing here touches floating point
/// before the text is written.
/// </summary>
public static class LevelMaker
{
    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 10;

    /// <summary>Drafts tried before giving up; the drafts are built to land in the band, so a handful suffice.</summary>
    public const int MaxAttempts = 120;

    /// <summary>
    /// The margin a level of <paramref name="difficulty"/> must have, in hundredths of the army's starting power:
    /// wide leads for the first difficulties, a point or two for the last.
    /// </summary>
    public static (int Low, int High) MarginBand(int difficulty, int startPower)
    {
        var highPct = 66 - 6 * difficulty;
        var lowPct = Math.Max(0, highPct - 14);
        return (lowPct * startPower / 100, highPct * startPower / 100);
    }

    /// <summary>
    /// The <see cref="DifficultyMeasure"/> a level of <paramref name="difficulty"/> must have: towers and maps
    /// come out of their drafts differently hard (a tower's lock window shows more squads too strong at once), so
    /// the measure, not the mode, decides. Two difficulties three apart never overlap.
    /// </summary>
    public static (int Low, int High) MeasureBand(int difficulty) => (20 + 7 * difficulty, 40 + 7 * difficulty);

    internal static ILevelMaker MakerOf(LevelMode mode) =>
        mode.Maker ?? throw new ArgumentException($"no maker for the mode {mode.Mode}", nameof(mode));

    /// <summary>Makes the level, or throws when no draft of the seed passes (which the tests over many seeds rule out).</summary>
    public static MadeLevel Make(ulong seed, MakeTarget target, LevelModeList modes, string? name = null)
    {
        var maker = modes.Find(target.Mode)?.Maker ?? throw new ArgumentException($"no maker for the mode {target.Mode}", nameof(target));
        var difficulty = Math.Clamp(target.Difficulty, MinDifficulty, MaxDifficulty);
        var length = Math.Clamp(target.Length, 2, 16);
        var rng = new Draw(seed ^ maker.Salt ^ ((ulong)difficulty << 48) ^ ((ulong)length << 40) ^ ((ulong)target.Theme << 36));
        var title = name ?? maker.Name(target.Theme, rng.Fork());
        var drafted = target with { Length = length, Difficulty = difficulty };
        MadeLevel? nearest = null;
        var nearestOff = int.MaxValue;
        ContentException? refused = null;
        for (var attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var render = maker.Draft(rng, title, drafted);
            var json = render(0);
            LevelFile level;
            try
            {
                level = LevelLibrary.Parse(json, "made.json", modes);
            }
            catch (ContentException e)
            {
                // The hardest, longest drafts can grow an enemy past what a level file holds: that draft is
                // no level, and the next may be.
                refused = e;
                continue;
            }
            var verdict = LevelSolver.Solve(level);
            if (!verdict.Ok || verdict.Margin is not int margin) continue;
            var (low, high) = MarginBand(difficulty, level.Player.Power);
            if (margin < low || margin > high) continue;
            var measure = DifficultyMeasure.Of(verdict);
            var (least, most) = MeasureBand(difficulty);
            var off = measure < least ? least - measure : measure > most ? measure - most : 0;
            // A trap says so ("25!") only where the winning line really passes it by while it is too strong:
            // the text is all that changes, so the verdict stands.
            var passed = DifficultyMeasure.PassedBy(verdict.Model, verdict.WinningLine!);
            if (passed != 0)
            {
                json = render(passed);
                level = LevelLibrary.Parse(json, "made.json", modes);
            }
            if (off == 0) return new MadeLevel(json, level, verdict, measure, attempt);
            if (off < nearestOff)
            {
                nearest = new MadeLevel(json, level, verdict, measure, attempt);
                nearestOff = off;
            }
        }
        // Proven, with its margin in the band, only a little easier or harder than asked: better than no level.
        if (nearest != null) return nearest with { Attempts = MaxAttempts };
        if (refused != null)
        {
            throw new InvalidOperationException(
                $"no {target.Mode.Name.ToLowerInvariant()} level of seed {seed} at difficulty {difficulty} with {length} battles stays inside what a level file holds ({refused.Field}: {refused.Problem}); ask for fewer battles or a lower difficulty");
        }
        throw new InvalidOperationException($"no level of seed {seed} passed the solver in {MaxAttempts} drafts ({target})");
    }
}

/// <summary>SplitMix64: a tiny generator whose every step is integer arithmetic, so it is the same everywhere.</summary>
public sealed class Draw(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from 0 to <paramref name="n"/> − 1 (0 when n is 1 or less).</summary>
    public int Below(int n) => n <= 1 ? 0 : (int)(Next() % (ulong)n);

    /// <summary>A generator of its own, so drawing a name does not shift the numbers of the level.</summary>
    public Draw Fork() => new(Next());
}
