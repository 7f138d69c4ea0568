using System.Globalization;
using Tarvex.Settings;

namespace Tarvex.Content.Screens;

/// <summary>The words that name the level being played, shared by the HUD, the intro card and the end cards.</summary>
internal static class LevelTitle
{
    /// <summary>"LEVEL 5": the position in the list, which starts again at 1 on every pass.</summary>
    public static string Number()
    {
        var settings = LevelsSettings.Instance;
        return "LEVEL " + (settings.GetCurrentLevelIndex() + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"PASS 2" from the second time round the list on; empty on the first pass.</summary>
    public static string Pass()
    {
        var pass = LevelsSettings.Instance.GetCurrentPass();
        return pass > 1 ? "PASS " + pass.ToString(CultureInfo.InvariantCulture) : "";
    }

    public static string Name() => LevelsSettings.Instance.CurrentLevelName();
}
