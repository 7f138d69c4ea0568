using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.System;

/// <summary>Builds and sends the level start and level end analytics events.</summary>
public static class AnalyticsSender
{
    public static void LevelStart()
    {
        var world = World.Current;
        var reporter = AnalyticsSdk.For(world);
        var n = LevelNumber();
        var parameters = new Dictionary<string, object> { ["level"] = n };
        reporter.ReportEvent("level_start", parameters);
        reporter.SendNow();
        if (GeneralSettings.Instance.DebugMode) world.Log.Info(string.Format("EVENT <b>level_start</b>: level {0}", n));
    }

    public static void LevelEnd(bool victory)
    {
        var world = World.Current;
        var reporter = AnalyticsSdk.For(world);
        var n = LevelNumber();
        var result = victory ? "win" : "lose";
        var parameters = new Dictionary<string, object> { ["level"] = n, ["result"] = result };
        reporter.ReportEvent("level_finish", parameters);
        reporter.SendNow();
        if (GeneralSettings.Instance.DebugMode) world.Log.Info(string.Format("EVENT <b>level_finish</b>: level {0} result {1}", n, result));
    }

    // The 1-based position in the level list, so it starts again at 1 once the list wraps.
    private static int LevelNumber() => LevelsSettings.Instance.GetCurrentLevelIndex() + 1;
}
