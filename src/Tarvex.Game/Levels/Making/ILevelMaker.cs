namespace Tarvex.Levels.Making;

/// <summary>
/// How one mode's levels are drafted from a seed. <see cref="LevelMaker"/> draws the numbers, asks the solver and
/// keeps the draft that lands in the difficulty's band; the mode says what its levels look like. A mode without
/// one is never made, and the endless and daily runs pass it by.
/// </summary>
public interface ILevelMaker
{
    /// <summary>Mixed into the seed, so one seed drafts unrelated levels in two modes.</summary>
    ulong Salt { get; }

    /// <summary>Battles before the boss when the author names only the difficulty: longer levels as they get harder.</summary>
    int LengthFor(int difficulty);

    /// <summary>The scenery a level of the seed gets when the author names none.</summary>
    SceneryTheme ThemeFor(ulong seed);

    /// <summary>The scenery of the mode's <paramref name="turn"/>-th endless level (from 0), in place of <paramref name="drawn"/>.</summary>
    SceneryTheme EndlessTheme(int turn, SceneryTheme drawn);

    /// <summary>"The iron keep": a level name drawn with the level's own generator.</summary>
    string Name(SceneryTheme theme, Draw rng);

    /// <summary>
    /// Draws one draft of <paramref name="target"/> (its length and difficulty already in range) and returns its
    /// writer: the file's text, with the traps whose bits are set in the mask saying so on their power ("25!").
    /// Every number is drawn before the writer is returned, so the text is all the mask changes.
    /// </summary>
    Func<ulong, string> Draft(Draw rng, string name, MakeTarget target);
}
