using Tarvex.Engine;
using Tarvex.Sdk;
using Tarvex.Settings;

namespace Tarvex.System;

/// <summary>Builds and sends the level start and level end analytics events.</summary>
public static class AnalyticsSender
{
    /// <summary>The result an attempt reports when it was left before it was won or lost.</summary>
    public const string AbandonResult = "abandon";

    /// <summary>Sends "level_start"; returns the level number it carried.</summary>
    public static int LevelStart()
    {
        var world = World.Current;
        var reporter = AnalyticsSdk.For(world);
        var n = CurrentLevelNumber();
        var parameters = new Dictionary<string, object> { ["level"] = n };
        reporter.ReportEvent("level_start", parameters);
        reporter.SendNow();
        if (GeneralSettings.Instance.DebugMode) world.Log.Info(string.Format("EVENT <b>level_start</b>: level {0}", n));
        return n;
    }

    public static void LevelEnd(bool victory) => LevelFinish(CurrentLevelNumber(), victory ? "win" : "lose");

    /// <summary>Closes an attempt of level <paramref name="n"/> that was neither won nor lost.</summary>
    public static void LevelAbandoned(int n) => LevelFinish(n, AbandonResult);

    private static void LevelFinish(int n, string result)
    {
        var world = World.Current;
        var reporter = AnalyticsSdk.For(world);
        var parameters = new Dictionary<string, object> { ["level"] = n, ["result"] = result };
        reporter.ReportEvent("level_finish", parameters);
        reporter.SendNow();
        if (GeneralSettings.Instance.DebugMode) world.Log.Info(string.Format("EVENT <b>level_finish</b>: level {0} result {1}", n, result));
    }

    // The 1-based position in the level list, so it starts again at 1 once the list wraps.
    public static int CurrentLevelNumber() => LevelsSettings.Instance.GetCurrentLevelIndex() + 1;
}
