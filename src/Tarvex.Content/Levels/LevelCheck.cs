using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Levels.Solving;

namespace Tarvex.Content.Levels;

/// <summary>
/// Everything a level file must pass before it is played, in one order for the game's load and for
/// <c>tarvex validate</c>: the level rules; the unit template names; the start roster against the formation of
/// its mode's core; and, on a file with no fault so far, the solver's verdict. The load stops at the first fault
/// and validate collects them all, so both open with the same line.
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// Checks <paramref name="level"/> into <paramref name="faults"/>, resolving names through
    /// <paramref name="templates"/> and each mode's core through <paramref name="coreOf"/>; returns the verdict
    /// when the file got that far.
    /// </summary>
    public static LevelVerdict? Run(LevelFile level, TemplateRegistry templates, Func<GameMode, ITemplate?> coreOf, IContentFaults faults)
    {
        var sink = new Counting(faults);
        LevelRules.Check(level, sink);
        CheckTemplates(level, templates, sink);
        if (sink.Count > 0) return null;
        if (coreOf(level.Mode) is IArmyFormation formation && LevelRules.RosterProblem(level.Player.StartRoster, formation.Places) is string roster)
        {
            sink.Add("player.startRoster", roster);
            return null;
        }
        var verdict = LevelSolver.Solve(level);
        foreach (var (field, message) in verdict.Problems()) sink.Add(field, message);
        return verdict;
    }

    /// <summary>Each enemy unit's template, named as the level builder names it in its own errors.</summary>
    private static void CheckTemplates(LevelFile level, TemplateRegistry templates, IContentFaults faults)
    {
        foreach (var squad in level.Descriptor.Squads(level)) CheckTemplates(squad.Units, squad.TemplateOf, templates, faults, squad.Field);
    }

    private static void CheckTemplates(UnitSetup[]? units, Func<UnitSetup, string> templateOf, TemplateRegistry templates, IContentFaults faults, string field)
    {
        if (units == null || units.Length > LevelLimits.MaxUnitsPerSquad) return;
        for (var u = 0; u < units.Length; u++)
        {
            var unit = units[u];
            if (unit == null) continue;
            var named = string.IsNullOrEmpty(unit.Template);
            if (named && !Enum.IsDefined(unit.Type)) continue;
            var name = templateOf(unit);
            if (!templates.TryGet(name, out _)) faults.Add(named ? $"{field}.units[{u}].type" : $"{field}.units[{u}].template", $"unknown template '{name}'");
        }
    }

    private sealed class Counting(IContentFaults inner) : IContentFaults
    {
        public int Count { get; private set; }

        public void Add(string field, string message)
        {
            Count++;
            inner.Add(field, message);
        }
    }
}
