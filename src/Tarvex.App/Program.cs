using System.CommandLine;

namespace Tarvex.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible, with silent audio." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, logs and SDK records (default: $XDG_DATA_HOME/tarvex)." };
        var seed = new Option<int>("--seed") { Description = "Seed of every random draw.", DefaultValueFactory = _ => 1 };

        var root = new RootCommand("Tarvex: lead your army up the tower and across the battleground.")
        {
            headless, frames, dataDir, seed,
        };
        root.SetAction(result =>
        {
            var options = new RunOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
            };
            return GameHost.Run(options);
        });
        return root.Parse(args).Invoke();
    }
}
