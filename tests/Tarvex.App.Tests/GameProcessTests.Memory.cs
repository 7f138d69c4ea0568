using Tarvex.Engine;
using Xunit;

namespace Tarvex.App.Tests;

public sealed partial class GameProcessTests
{
    [Fact]
    public void Under_a_memory_cap_the_game_ends_in_one_line_and_the_save_keeps_what_was_won()
    {
        var stopped = 0;
        // The runtime's own heap limit, in hexadecimal bytes: from one where the first level cannot finish to one
        // where both do (below about 3 MiB the runtime itself cannot start, and says so in its own words).
        foreach (var limit in new[] { "440000", "500000", "600000", "1000000" })
        {
            var data = Path.Combine(dir, $"heap{limit}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), Saved);
            var start = Game(data, "--headless", "--autoplay", "--levels", "2");
            start.Environment["DOTNET_GCHeapHardLimit"] = limit;

            var run = RunToEnd(start);

            AssertOneLineAtMost($"heap limit 0x{limit}", run);
            Assert.True(run.Code is 0 or Cli.Failed, $"heap limit 0x{limit}: exit {run.Code}");
            var won = WonLine().Matches(run.Output).Count;
            var (level, gold) = Progress(data);
            Assert.True(level >= 2 + won && gold >= 300, $"heap limit 0x{limit}: {won} won, a normal start reads level {level}, {gold} gold");
            if (run.Code != 0)
            {
                Assert.Equal("tarvex: out of memory; the game stopped (the save on disk is as it was last written)", run.Error.Trim());
                stopped++;
            }
        }
        Assert.True(stopped > 0, "no limit was low enough to run out of memory");
    }
}
