using System.Text.Json;
using System.Text.Json.Serialization;
using Tarvex.Enums;
using Tarvex.Levels;

namespace Tarvex.Content.Settings;

// The shapes of the settings files under content/Settings. Template references are names, resolved
// against the world's template registry when the file is loaded.

internal sealed class GeneralSettingsFile
{
    public bool DebugMode { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public int MinTimeBetweenInterstitials { get; set; } = 30;
    public int InterstitialsFromLevel { get; set; }
}

internal sealed class GameSettingsFile
{
    public required ArmySkinFile[] Skins { get; set; }
    public required string LevelUpFxTemplate { get; set; }
    public required string ReviveFxTemplate { get; set; }
    public required string PowerTextTemplate { get; set; }
    public required string LockTemplate { get; set; }
    public required string EnemyPowerTextTemplate { get; set; }
    public required string TaskTemplate { get; set; }
    public required string ChunkExplosion { get; set; }
    public required string FlagPoint { get; set; }
    public float ElevatorSpeed { get; set; }
    public float[] PowerTextOffset { get; set; } = [0, 0, 0];
    public float[] BattlegroundPowerTextOffset { get; set; } = [0, 0, 0];
    public float[] BattlegroundPlayerPowerTextOffset { get; set; } = [0, 0, 0];
    public float[] LockOffset { get; set; } = [0, 0, 0];
    public float TowerFloorVerticalOffset { get; set; }
    public int RewardForBattle { get; set; }
    public int RewardForBoss { get; set; }
    public float ShakeTime { get; set; }
    public float ShakeStrength { get; set; }
    public int[] SkinsCost { get; set; } = [0, 0, 0, 0];
}

internal sealed class ArmySkinFile
{
    public string Name { get; set; } = "";
    public required string Hero { get; set; }
    public required UnitTemplatesFile[] Units { get; set; }
}

internal sealed class UnitTemplatesFile
{
    public UnitType Type { get; set; }
    public required string Template { get; set; }
}

internal sealed class LevelsSettingsFile
{
    public required LevelConfigFile[] Levels { get; set; }

    /// <summary>
    /// Every other member: each level mode names its core in a member of its own ("towerCore"), so a mode added
    /// to the game adds its member without this class knowing it (<see cref="SettingsRules.CoreNames"/> reads them).
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Cores { get; set; }
}

internal sealed class LevelConfigFile
{
    // The level file's own name, mode and gold are the ones shown, played and paid; an entry may restate them,
    // and then they must agree.
    public string? Name { get; set; }
    public GameMode? GameMode { get; set; }
    public required string Template { get; set; }
    public int? Gold { get; set; }
}

internal sealed class AdsSettingsFile
{
    public required string SdkKey { get; set; }
    public required string InterstitialsAdUnitId { get; set; }
    public required string BannerAdUnitId { get; set; }
    public string RewardedAdUnitId { get; set; } = "";
}

internal sealed class SoundSettingsFile
{
    public required SoundFile[] Sounds { get; set; }

    /// <summary>The clip of the tower-move source, authored with the sound table.</summary>
    public required ClipFile TowerMove { get; set; }

    /// <summary>The looping tracks under the menus and under a boss and its quiz.</summary>
    public required ClipFile MenuMusic { get; set; }
    public required ClipFile BossMusic { get; set; }

    /// <summary>Per scenery theme, the track under play and the quiet bed of sound under it.</summary>
    public required ThemeSoundFile[] Themes { get; set; }
}

internal sealed class ThemeSoundFile
{
    public SceneryTheme Theme { get; init; }
    public required ClipFile Music { get; set; }
    public required ClipFile Ambience { get; set; }
}

internal sealed class SoundFile
{
    public SoundType Type { get; init; }
    public required ClipFile[] Clips { get; set; }
}

internal sealed class ClipFile
{
    public required string Clip { get; set; }
    public float Volume { get; set; } = 0.75f;
}
