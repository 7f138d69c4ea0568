using Tarvex.Levels.Solving;

namespace Tarvex.Content.Validation;

/// <summary>A level file and what the solver found playing it out.</summary>
public sealed record LevelReport(string File, LevelVerdict Verdict)
{
    /// <summary>"Levels/tower_the_first_boss.json: (solver): winnable, margin 1: ...".</summary>
    public override string ToString() => $"{File}: (solver): {Verdict.Summary()}";
}


/// <summary>What one validation run looked at and every fault it found, in the order found.</summary>
public sealed class ValidationReport
{
    internal ValidationReport(IReadOnlyList<string> files, IReadOnlyList<ContentError> errors, IReadOnlyList<LevelReport> levels)
    {
        Files = files;
        Errors = errors;
        Levels = levels;
    }

    /// <summary>The solver's verdict on each level file that passed its rules, in the order checked.</summary>
    public IReadOnlyList<LevelReport> Levels { get; }

    /// <summary>The files checked, relative to the content root.</summary>
    public IReadOnlyList<string> Files { get; }

    public IReadOnlyList<ContentError> Errors { get; }

    public bool Ok => Errors.Count == 0;

    /// <summary>The closing line of the output.</summary>
    public string Summary => Ok
        ? $"content OK: {Files.Count} file{(Files.Count == 1 ? "" : "s")} checked, 0 errors"
        : $"content has errors: {Files.Count} file{(Files.Count == 1 ? "" : "s")} checked, {Errors.Count} error{(Errors.Count == 1 ? "" : "s")}";
}
