using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Content.Screens;

/// <summary>The words that name the level being played, shared by the HUD, the intro card and the end cards.</summary>
internal static class LevelTitle
{
    /// <summary>"LEVEL 5": the position in the list, which starts again at 1 on every pass.</summary>
    public static string Number(Texts texts) => Tarvex.System.LevelRuns.Current switch
    {
        Tarvex.System.LevelRun.Endless => texts.Get("level.endless_number", ("number", (long)Tarvex.System.LevelRuns.EndlessLevel)),
        Tarvex.System.LevelRun.Daily => texts.Get("level.daily"),
        _ => texts.Get("level.number", ("number", LevelsSettings.Instance.GetCurrentLevelIndex() + 1L)),
    };

    /// <summary>"PASS 2" from the second time round the list on; empty on the first pass.</summary>
    public static string Pass(Texts texts)
    {
        if (Tarvex.System.LevelRuns.Current != Tarvex.System.LevelRun.Campaign) return "";
        var pass = LevelsSettings.Instance.GetCurrentPass();
        return pass > 1 ? texts.Get("level.pass", ("pass", pass)) : "";
    }

    /// <summary>The level's name in the current language; a name no table holds is shown as the level file has it.</summary>
    public static string Name(Texts texts) => Translated(texts, LevelsSettings.Instance.CurrentLevelName());

    public static string Translated(Texts texts, string authoredName) =>
        authoredName.Length == 0 ? "" : texts.GetOr(NameKey(authoredName), authoredName);

    /// <summary>
    /// The key of a level's name in the text tables, made from the English name the level file gives
    /// ("Warlord's valley" is level.name.warlords_valley), so a level keeps its name when its file is renamed.
    /// </summary>
    public static string NameKey(string authoredName)
    {
        var b = new global::System.Text.StringBuilder("level.name.", authoredName.Length + 11);
        var gap = false;
        foreach (var c in authoredName.ToLowerInvariant())
        {
            if (c == '\'') continue;
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                if (gap && b.Length > 11) b.Append('_');
                gap = false;
                b.Append(c);
            }
            else
            {
                gap = true;
            }
        }
        return b.ToString();
    }
}
