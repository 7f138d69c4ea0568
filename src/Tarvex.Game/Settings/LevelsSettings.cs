using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Levels.Making;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Settings;

/// <summary>The authored level list, each mode's core, and the choice of the current entry.</summary>
public sealed class LevelsSettings : StaticSettingsAsset<LevelsSettings>
{
    /// <summary>The core template each mode's levels are played on, by mode.</summary>
    internal Dictionary<GameMode, ITemplate> cores = new();
    internal LevelConfig[] levels = [];

    /// <summary>Turns a made level into a template the game scene can build; the content sets it, as it knows the builders.</summary>
    internal Func<LevelFile, string, ITemplate>? templateOfMade;

    /// <summary>Whether this list can make endless and daily levels: a list for one level file cannot.</summary>
    public bool MakesLevels => templateOfMade != null;

    // The made level of the run being played, kept until the run or its level changes: making one is cheap, but
    // the HUD, the gold and the loader all ask for it while one level is played.
    private (LevelRun Run, long Key, LevelConfig Level)? made;

    /// <summary>The core the levels of <paramref name="mode"/> are played on.</summary>
    public ITemplate CoreOf(GameMode mode) => cores.TryGetValue(mode, out var core) ? core : throw new InvalidOperationException($"LevelsSettings: no core for {mode} levels.");
    public IReadOnlyList<LevelConfig> Levels => levels;

    /// <summary>The saved level wrapped round the list, so the list replays from its start.</summary>
    public int GetCurrentLevelIndex()
    {
        if (levels.Length == 0) throw new InvalidOperationException("LevelsSettings: the level list is empty.");
        var saved = SavestateHolder.GetIntKey(SavestateType.Level);
        // A tampered or damaged save may hold a negative number: it counts as no level won, as start-up resets it.
        return Math.Max(0, saved) % levels.Length;
    }

    public void GetLevel(out GameMode gameMode, out ITemplate levelTemplate)
    {
        var level = Current();
        gameMode = level.GameMode;
        levelTemplate = level.Template;
    }

    public int GoldForCurrentLevel() => Current().Gold;

    /// <summary>The current entry's name, as the intro card and the HUD show it.</summary>
    public string CurrentLevelName() => Current().Name;

    /// <summary>The level being played: the list's entry, or the endless or daily level made for it.</summary>
    public LevelConfig Current()
    {
        var run = templateOfMade == null ? LevelRun.Campaign : LevelRuns.Current;
        if (run == LevelRun.Campaign) return levels[GetCurrentLevelIndex()];
        long key = run == LevelRun.Endless ? (long)(LevelRuns.EndlessSeed << 32 | (uint)LevelRuns.EndlessLevel) : LevelRuns.DateNumber(LevelRuns.DailyDate);
        if (made is { } m && m.Run == run && m.Key == key) return m.Level;
        var modes = LevelModeList.Of(World.Current);
        var level = run == LevelRun.Endless ? EndlessLevels.Make(LevelRuns.EndlessSeed, LevelRuns.EndlessLevel, modes) : EndlessLevels.MakeDaily(LevelRuns.DailyDate, modes);
        var config = new LevelConfig
        {
            name = level.Level.Name,
            gameMode = level.Level.Mode,
            template = templateOfMade!(level.Level, run == LevelRun.Endless ? $"endless level {LevelRuns.EndlessLevel}" : $"daily challenge {LevelRuns.DailyDate:yyyy-MM-dd}"),
            gold = level.Level.Gold,
        };
        made = (run, key, config);
        return config;
    }

    /// <summary>Which time round the list the player is on: 1 until the last entry is first won, then 2, ...</summary>
    public int GetCurrentPass()
    {
        if (levels.Length == 0) throw new InvalidOperationException("LevelsSettings: the level list is empty.");
        var saved = SavestateHolder.GetIntKey(SavestateType.Level);
        return saved < 0 ? 1 : saved / levels.Length + 1;
    }

    /// <summary>True while the current entry is the last of the list, whose win completes a pass.</summary>
    public bool IsLastLevelOfList() => LevelRuns.Current == LevelRun.Campaign && GetCurrentLevelIndex() == levels.Length - 1;

    /// <summary>One entry of the level list.</summary>
    public sealed class LevelConfig
    {
        internal string name = "";
        internal GameMode gameMode;
        internal ITemplate? template;
        internal int gold;

        public string Name => name;
        public GameMode GameMode => gameMode;
        public ITemplate Template => template ?? throw new InvalidOperationException($"LevelsSettings: level '{name}' names no template.");
        public int Gold => gold;
    }
}
