/*
 * Adds the make subcommand that Cli.Build hangs on the root command. Parsing comes first:
 * ParseMode turns the mode's text into a LevelMode and the validators check the number ranges. The
 * action then builds a MakeTarget, hands it with the seed to LevelMaker.Make, and writes the
 * resulting JSON. Exceptions are not reported here; they travel up to Cli.Run, which prints one
 * line and picks the exit code.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Tarvex.Content.Levels;
using Tarvex.Levels;
using Tarvex.Levels.Making;

namespace Tarvex.App;

/// <summary>
/// <c>tarvex make --mode MODE --seed N --difficulty D [--out FILE]</c>: writes a level the solver has
/// proven, the same bytes for the same arguments, to the file or to the terminal.
/// </summary>
public static class MakeCommand
{
    public static Command Create()
    {
        // Cli.Build creates this command on every start, so Known() reads the shipped modes
        // whichever command was typed.
        var mode = new Option<LevelMode>("--mode")
        {
            Description = Known() + ".",
            Required = true,
            CustomParser = r => ParseMode(r.Tokens.Count > 0 ? r.Tokens[0].Value : ""),
        };
        var seed = new Option<ulong>("--seed") { Description = "The level's seed: the same seed makes the same file.", Required = true };
        var difficulty = new Option<int>("--difficulty")
        {
            Description = $"How hard, from {LevelMaker.MinDifficulty} to {LevelMaker.MaxDifficulty}.",
            Required = true,
        };
        // Both ends are allowed. An error added here stops Cli.Run before the action runs, and
        // only the first parse error is printed.
        difficulty.Validators.Add(r =>
        {
            var d = r.GetValueOrDefault<int>();
            if (d < LevelMaker.MinDifficulty || d > LevelMaker.MaxDifficulty) r.AddError($"--difficulty must be from {LevelMaker.MinDifficulty} to {LevelMaker.MaxDifficulty}, not {d}");
        });
        var length = new Option<int?>("--length") { Description = "Battles before the boss, 2 to 16 (default: grows with the difficulty)." };
        // An omitted length is null, which fails the pattern and passes the check.
        length.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is int n && (n < 2 || n > 16)) r.AddError($"--length must be from 2 to 16, not {n}");
        });
        var theme = new Option<SceneryTheme?>("--theme") { Description = "A battleground's scenery: Meadow, Snow or Autumn (default: drawn from the seed)." };
        var output = new Option<string?>("--out") { Description = "Write the level to this file (default: print it)." };
        var command = new Command("make", "Make a level from a seed, proven winnable by the solver, in the level file format.")
        {
            mode, seed, difficulty, length, theme, output,
        };
        command.SetAction(result =>
        {
            var m = result.GetValue(mode);
            var s = result.GetValue(seed);
            // For sets the whole target from mode, difficulty and seed, so the player's own length
            // and theme must be laid over it afterwards; an omitted one keeps For's choice.
            var target = MakeTarget.For(m!, result.GetValue(difficulty), s);
            if (result.GetValue(length) is int n) target = target with { Length = n };
            if (result.GetValue(theme) is SceneryTheme t) target = target with { Theme = t };
            MadeLevel made;
            try
            {
                made = LevelMaker.Make(s, target, LevelModes.Shipped);
            }
            catch (InvalidOperationException e)
            {
                // The arguments asked for a level no seed's drafts can give: say so as about the arguments.
                throw new CommandLineException(e.Message, Cli.Failed);
            }
            if (result.GetValue(output) is string file)
            {
                // Reached only once a level is made, so a failed make leaves an existing file as
                // it was. UTF-8 without a byte order mark.
                File.WriteAllText(file, made.Json, new UTF8Encoding(false));
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{file}: {made.Level.Name}: {made.Verdict.Summary()}; difficulty {made.Measure}"));
            }
            else
            {
                // Only the JSON goes to standard output here, with no summary line, so it can be
                // piped into a file.
                Console.Out.Write(made.Json);
            }
            return 0;
        });
        return command;
    }

    // The modes are the ones the game can make, named as the level files name them but in any case.
    private static LevelMode ParseMode(string text) =>
        LevelModes.Shipped.Made.FirstOrDefault(m => string.Equals(m.Mode.Name, text, StringComparison.OrdinalIgnoreCase))
        ?? throw new CommandLineException($"--mode must be {Known()}, not '{text}'");

    /// <summary>"tower or battleground".</summary>
    private static string Known()
    {
        var names = LevelModes.Shipped.Made.Select(m => m.Mode.Name.ToLowerInvariant()).ToArray();
        // Three names a, b, c give "a, b or c". Without the length test one name would read " or
        // tower", and none would make names[^1] throw.
        return names.Length <= 1 ? string.Concat(names) : string.Join(", ", names[..^1]) + " or " + names[^1];
    }
}
