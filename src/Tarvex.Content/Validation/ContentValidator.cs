using Tarvex.Content.Levels;
using Tarvex.Levels;
using Tarvex.UI;

namespace Tarvex.Content.Validation;

/// <summary>
/// The content check behind <c>tarvex validate</c>: reads every settings file, level file, template
/// reference, roster, quiz pool, sound clip and skin table through the game's own loaders and registry, and
/// reports every fault as <c>file: field: message</c>.
/// </summary>
public static class ContentValidator
{
    /// <summary>
    /// Checks <paramref name="files"/> (or, when there are none, the whole content under
    /// <paramref name="contentRoot"/>), prints one line per fault (with <paramref name="verdicts"/>, one line per
    /// level with the solver's verdict and margin) and a summary, and returns 1 on any fault, else 0.
    /// </summary>
    /// <remarks>It builds worlds of its own and so resets the one-instance slots: never run it beside a live game world.</remarks>
    public static int Run(IReadOnlyList<string> files, string contentRoot, TextWriter output, bool verdicts = false)
    {
        var report = Validate(files, contentRoot);
        foreach (var error in report.Errors) output.WriteLine(error.ToString());
        if (verdicts)
        {
            foreach (var level in report.Levels) output.WriteLine(level.ToString());
        }
        output.WriteLine(report.Summary);
        return report.Ok ? 0 : 1;
    }

    /// <summary>How a file is named in faults: relative to the content root when it lies inside it, else by its full path.</summary>
    public static string DisplayName(string path, string contentRoot)
    {
        var full = Path.GetFullPath(path);
        var relative = Path.GetRelativePath(Path.GetFullPath(contentRoot), full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)
            ? full.Replace('\\', '/')
            : relative.Replace('\\', '/');
    }

    /// <summary>
    /// The same check as <see cref="Run"/>, returning the faults instead of printing them; the level files are read
    /// with <paramref name="modes"/> (the shipped ones when null).
    /// </summary>
    public static ValidationReport Validate(IReadOnlyList<string> files, string contentRoot, LevelModeList? modes = null) =>
        new ValidationRun(contentRoot, modes ?? LevelModes.Shipped).Execute(files);

    /// <summary>
    /// The quiz panel's authoring rules: a task to ask, at least as many answers in every task as the panel has
    /// answer labels, exactly one right answer, and no two buttons showing the same number.
    /// </summary>
    public static void CheckQuizPool(IReadOnlyList<BossTask.Task>? pool, int labelCount, string file, string field, ICollection<ContentError> errors)
    {
        if (pool == null || pool.Count == 0)
        {
            errors.Add(new ContentError(file, field + ".tasksPool", "the quiz has no task to ask"));
            return;
        }
        for (var i = 0; i < pool.Count; i++)
        {
            var f = $"{field}.tasksPool[{i}]";
            var task = pool[i];
            if (task == null)
            {
                errors.Add(new ContentError(file, f, "the task is missing"));
                continue;
            }
            var answers = task.Answers;
            var name = $"the task '{task.Formula}'";
            if (answers == null || answers.Count < labelCount)
            {
                errors.Add(new ContentError(file, f + ".answers", $"{name} has {answers?.Count ?? 0} answers for {labelCount} answer buttons"));
                if (answers == null) continue;
            }
            var right = 0;
            for (var a = 0; a < answers.Count; a++)
            {
                if (answers[a] == null)
                {
                    errors.Add(new ContentError(file, $"{f}.answers[{a}]", "the answer is missing"));
                    continue;
                }
                if (answers[a].IsCorrect) right++;
                for (var b = 0; b < a; b++)
                {
                    if (answers[b] == null || answers[b].Value != answers[a].Value) continue;
                    // The player picks a number, not a button: two buttons with one number cannot both be right.
                    errors.Add(new ContentError(file, $"{f}.answers[{a}]", $"{name} shows the value {answers[a].Value} twice"));
                    break;
                }
            }
            if (right != 1) errors.Add(new ContentError(file, f + ".answers", $"{name} has {right} right answers; it needs exactly one"));
        }
    }
}
