using Tarvex.Settings;

namespace Tarvex.Levels;

/// <summary>A level list of one entry, for playing a single level file in place of the authored list.</summary>
public static class SingleLevelList
{
    /// <summary>The authored list's mode cores with <paramref name="level"/> as its only entry.</summary>
    public static LevelsSettings Create(LevelsSettings authored, LevelTemplate level) => new()
    {
        towerCore = authored.towerCore,
        battlegroundCore = authored.battlegroundCore,
        levels =
        [
            new LevelsSettings.LevelConfig
            {
                name = level.Level.Name.Length > 0 ? level.Level.Name : level.Name,
                gameMode = level.Level.Mode,
                template = level,
                gold = level.Level.Gold,
            },
        ],
    };
}
