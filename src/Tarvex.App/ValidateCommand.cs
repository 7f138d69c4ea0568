/*
 * Defines the validate subcommand, which the command-line root adds beside the game's own options:
 * it parses file names and one flag, then hands them to ContentValidator.
 */
using System.CommandLine;
using Tarvex.Content;
using Tarvex.Content.Validation;

namespace Tarvex.App;

/// <summary>`tarvex validate [FILE...]`: checks the shipped content, or the given files, as the game would load them.</summary>
public static class ValidateCommand
{
    public static Command Create()
    {
        var files = new Argument<string[]>("files")
        {
            Description = "Settings or level files to check (default: every shipped settings and level file).",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var verdicts = new Option<bool>("--verdicts")
        {
            Description = "Also print, for each level that passes, whether it can be won, its margin (the smallest power lead of the best winning order) and that order.",
        };
        var command = new Command("validate", "Check settings, level files, template names, rosters, the quiz pool, sounds and skins; errors print as 'file: field: message'.")
        {
            files, verdicts,
        };
        // Create runs for every command line, so the content root is looked up inside the action,
        // only when validate is invoked. Naming no files passes an empty array, which selects the
        // shipped content.
        command.SetAction(result => ContentValidator.Run(result.GetValue(files) ?? [], GameBoot.FindContentRoot(), Console.Out, result.GetValue(verdicts)));
        return command;
    }
}
