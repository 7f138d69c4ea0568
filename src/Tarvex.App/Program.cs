using System.CommandLine;
using Tarvex.Bot;

namespace Tarvex.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, with silent audio." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and SDK records (default: $XDG_DATA_HOME/tarvex)." };
        var seed = new Option<int>("--seed") { Description = "Seed of every random draw.", DefaultValueFactory = _ => 1 };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the scripted player tap through the levels." };
        var levels = new Option<int?>("--levels") { Description = "With --autoplay: stop after this many finished levels, printing a line for each." };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file instead of the level list." };
        var quiz = new Option<QuizPolicy>("--quiz") { Description = "How the scripted player answers the boss quiz: right or wrong.", DefaultValueFactory = _ => QuizPolicy.Right };
        var screenshot = new Option<string?>("--screenshot") { Description = "Windowed: save a PNG of the last frame (use with --frames)." };
        var arena = new Option<int?>("--arena") { Description = "Open the arena: two squads of this many units face each other and fight (for looking at battles)." };
        var debug = new Option<bool>("--debug") { Description = "Show the testers' tools (skip level, gold, reset) whatever the settings say." };

        var root = new RootCommand("Tarvex: lead your army up the tower and across the battleground.")
        {
            headless, frames, dataDir, seed, autoplay, levels, levelFile, quiz, screenshot, debug, arena,
        };
        root.Add(Bench.BenchCommand.Create());
        root.Add(ValidateCommand.Create());
        root.SetAction(result =>
        {
            var options = new RunOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
                Autoplay = result.GetValue(autoplay),
                Levels = result.GetValue(levels),
                LevelFile = result.GetValue(levelFile),
                Quiz = result.GetValue(quiz),
                Screenshot = result.GetValue(screenshot),
                Debug = result.GetValue(debug),
                Arena = result.GetValue(arena),
            };
            return GameHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
