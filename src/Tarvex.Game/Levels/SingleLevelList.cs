using Tarvex.Settings;

namespace Tarvex.Levels;

/// <summary>A level list of one entry, for playing a single level file in place of the authored list.</summary>
public static class SingleLevelList
{
    /// <summary>
    /// The authored list's mode cores with <paramref name="level"/> as its only entry; with no level (a file that
    /// was refused) the entry holds only <paramref name="name"/> until a good one is put in.
    /// </summary>
    public static LevelsSettings Create(LevelsSettings authored, LevelTemplate? level, string name = "")
    {
        var list = new LevelsSettings
        {
            cores = authored.cores,
            levels = [new LevelsSettings.LevelConfig { name = name }],
        };
        if (level != null) Put(list, level);
        return list;
    }

    /// <summary>Makes <paramref name="level"/> the list's one entry.</summary>
    public static void Put(LevelsSettings list, LevelTemplate level)
    {
        var entry = list.levels[0];
        entry.name = level.ShownName;
        entry.gameMode = level.Level.Mode;
        entry.template = level;
        entry.gold = level.Level.Gold;
    }

    /// <summary>Whether the list's entry has a level to build.</summary>
    public static bool HasLevel(LevelsSettings list) => list.levels.Length > 0 && list.levels[0].template != null;
}
