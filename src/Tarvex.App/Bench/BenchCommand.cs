using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;

namespace Tarvex.App.Bench;

/// <summary>
/// <c>tarvex bench [names] [--all]</c>: prints one "name value" line per figure, with stable names so that
/// runs can be compared line by line. With no name it runs the game bench.
/// </summary>
public static class BenchCommand
{
    /// <summary>The benches in the order they run: the game first, so its start-up figure is this process's own.</summary>
    public static readonly string[] Names = ["game", "engine", "animation", "navigation", "battle", "render", "arena", "levels", "solver", "make"];

    // Sizes of the synthetic render scene: a small crowd, the size of a big battle, and well past it.
    private static readonly int[] RenderUnitCounts = [100, 300, 600];

    public static Command Create()
    {
        var names = new Argument<string[]>("names")
        {
            Arity = ArgumentArity.ZeroOrMore,
            Description = "Benches to run (default: game).",
        };
        names.AcceptOnlyFromAmong(Names);
        var all = new Option<bool>("--all") { Description = "Run every bench." };
        var level = new Option<string?>("--level") { Description = "The level the game bench plays, by its file name in content/Levels (default: the densest of the level list); the levels bench then plays only that one." };
        var window = new Option<(int Width, int Height)?>("--window")
        {
            Description = "The window size the levels bench plays in, as WIDTHxHEIGHT (default: 540x960).",
            CustomParser = ParseWindow,
        };
        var command = new Command("bench", "Measure the game and the engine; one 'name value' line per figure.") { names, all, level, window };
        command.SetAction(result => Run(result.GetValue(all) ? Names : result.GetValue(names) ?? [], Console.Out, result.GetValue(level), result.GetValue(window)));
        return command;
    }

    /// <summary>A window size as WIDTHxHEIGHT, each no smaller than the game's smallest window.</summary>
    internal static (int Width, int Height)? ParseWindow(ArgumentResult result)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is >= Screen.MinimumWidth and <= WindowPlacement.MaxOpeningSide && height is >= Screen.MinimumHeight and <= WindowPlacement.MaxOpeningSide)
        {
            return (width, height);
        }
        result.AddError($"--window: '{text}' is not a size such as 1280x720 ({Screen.MinimumWidth} to {WindowPlacement.MaxOpeningSide} a side)");
        return null;
    }

    public static int Run(IReadOnlyCollection<string> selected, TextWriter output, string? level = null, (int Width, int Height)? window = null)
    {
        if (selected.Count == 0) selected = ["game"];
        // The window benches open one window after another.
        using var display = DisplayProbe.HoldDisplay();
        foreach (var name in Names)
        {
            if (!selected.Contains(name)) continue;
            switch (name)
            {
                case "game":
                    GameBench.Run(output, level);
                    break;
                case "engine":
                    EngineBench.Run(output);
                    break;
                case "animation":
                    AnimationBench.Run(output);
                    break;
                case "navigation":
                    NavigationBench.Run(output);
                    break;
                case "battle":
                    BattleBench.Run(output);
                    break;
                case "render":
                    RunRender(output);
                    break;
                case "arena":
                    InWindow(output, "arena", () => ArenaBench.Run(output, ArenaBench.Sides));
                    break;
                case "levels":
                    InWindow(output, "levels", () => LevelsBench.Run(output, window, level));
                    break;
                case "solver":
                    SolverBench.Run(output);
                    break;
                case "make":
                    MakeBench.Run(output);
                    break;
            }
            output.Flush();
        }
        return 0;
    }

    private static void RunRender(TextWriter output) => InWindow(output, "render", () => RenderBench.Run(output, RenderUnitCounts));

    /// <summary>Runs a bench that needs the window, or prints one line saying why it cannot.</summary>
    private static void InWindow(TextWriter output, string name, Action bench)
    {
        var missing = GameBench.MissingDisplay();
        if (missing != null)
        {
            output.WriteLine($"{name} skipped: {missing}");
            return;
        }
        try
        {
            bench();
        }
        catch (InvalidOperationException e) when (e.Message.StartsWith("no window", StringComparison.Ordinal))
        {
            output.WriteLine($"{name} skipped: {e.Message}");
        }
    }
}
