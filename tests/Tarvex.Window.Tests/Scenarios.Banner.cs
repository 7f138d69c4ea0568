using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Sdk;

namespace Tarvex.Window.Tests;

public static partial class Scenarios
{
    private static readonly string[] BannerLines =
    [
        "Level 12 is waiting: can you take it?",
        "New in the army shop: the Frost skin, 900 gold!",
        "Climb towers, conquer camps, crown your hero!",
        "A house ad of the game's own, with a longer line",
    ];

    /// <summary>
    /// The house-ad banner turning through its four lines in the window, at fixed steps: what each frame allocated,
    /// and which frames brought a line up for the first time.
    /// </summary>
    private static int BannerTurn(string work, Log log, Dictionary<string, object> results)
    {
        var world = NewWorld(log);
        var presenter = new CanvasAdsPresenter(world) { BannerLines = () => BannerLines };
        presenter.ShowBanner("banner", BannerPosition.BottomCenter);
        const float step = 0.1f;
        var frames = (int)(CanvasAdsPresenter.BannerLineSeconds / step) * BannerLines.Length + 10;
        var frameStart = new long[frames + 1];
        var lineAtStart = new string?[frames + 1];
        var code = RaylibHost.RunWindowed(world, new WindowOptions
        {
            Frames = frames,
            FixedDelta = step,
            ConfigFolder = "",
            Audio = false,
            BeforeFrame = (_, frame) =>
            {
                lineAtStart[frame] = presenter.CurrentBannerLine;
                frameStart[frame] = GC.GetAllocatedBytesForCurrentThread();
            },
        });
        frameStart[frames] = GC.GetAllocatedBytesForCurrentThread();
        lineAtStart[frames] = presenter.CurrentBannerLine;
        // Frame k's work is what happened between the starts of frames k and k + 1; the first frames build the banner.
        long turnBytes = 0, otherBytes = 0;
        var turns = 0;
        for (var k = 3; k < frames - 1; k++)
        {
            var bytes = frameStart[k + 1] - frameStart[k];
            if (lineAtStart[k + 1] != lineAtStart[k])
            {
                turns++;
                turnBytes += bytes;
            }
            else
            {
                otherBytes += bytes;
            }
        }
        results["turns"] = turns;
        results["turnBytes"] = (double)turnBytes;
        results["otherBytes"] = (double)otherBytes;
        results["lastLine"] = lineAtStart[frames] ?? "";
        return code;
    }
}
