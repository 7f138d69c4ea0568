/*
 * Plays six levels twice from one seed, each time in a world of its own, and compares the whole
 * printed text, so a value or an order that differs between the runs shows as a changed line.
 */
using Tarvex.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Tarvex.Game.Tests.Reliability;

public sealed class AutoplayTests(ITestOutputHelper output)
{
    /// <summary>Enough levels for both modes and a boss to come up.</summary>
    private const int Levels = 6;

    [Trait("Category", "Slow")]
    [Fact]
    public void Two_headless_autoplay_runs_with_one_seed_print_the_same_lines()
    {
        var first = Play(seed: 11);
        var second = Play(seed: 11);
        output.WriteLine(first);
        var lines = first.TrimEnd().Split(Environment.NewLine);
        Assert.Equal(Levels, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^level \d+ (Tower|Battleground) (win|lose) time=\d+\.\d\d gold=\d+( stars=[1-3])? fallen=\d+/\d+$", l));
        Assert.Equal(first, second);
    }

    private static string Play(int seed)
    {
        var printed = new StringWriter();
        using var run = TestWorld.AppRun(seed);
        run.Autoplay(Levels, printed);
        // Checked before the text is handed back, so a run that logged errors fails even when both
        // runs print alike.
        Assert.Empty(run.Errors);
        return printed.ToString();
    }
}
