using Tarvex.Enums;

namespace Tarvex.Content.Settings;

// The shapes of the settings files under content/Settings. Template references are names, resolved
// against the world's template registry when the file is loaded.

internal sealed class GeneralSettingsFile
{
    public bool DebugMode { get; init; }
    public int TargetFrameRate { get; init; } = 60;
    public int MinTimeBetweenInterstitials { get; init; } = 30;
}

internal sealed class GameSettingsFile
{
    public required ArmySkinFile[] Skins { get; init; }
    public required string LevelUpFxTemplate { get; init; }
    public required string ReviveFxTemplate { get; init; }
    public required string PowerTextTemplate { get; init; }
    public required string LockTemplate { get; init; }
    public required string EnemyPowerTextTemplate { get; init; }
    public required string TaskTemplate { get; init; }
    public required string ChunkExplosion { get; init; }
    public required string FlagPoint { get; init; }
    public float ElevatorSpeed { get; init; }
    public float[] PowerTextOffset { get; init; } = [0, 0, 0];
    public float[] BattlegroundPowerTextOffset { get; init; } = [0, 0, 0];
    public float[] BattlegroundPlayerPowerTextOffset { get; init; } = [0, 0, 0];
    public float[] LockOffset { get; init; } = [0, 0, 0];
    public float TowerFloorVerticalOffset { get; init; }
    public int RewardForBattle { get; init; }
    public int RewardForBoss { get; init; }
    public float ShakeTime { get; init; }
    public float ShakeStrength { get; init; }
    public int[] SkinsCost { get; init; } = [0, 0, 0, 0];
}

internal sealed class ArmySkinFile
{
    public string Name { get; init; } = "";
    public required string Hero { get; init; }
    public required UnitTemplatesFile[] Units { get; init; }
}

internal sealed class UnitTemplatesFile
{
    public UnitType Type { get; init; }
    public required string Template { get; init; }
}

internal sealed class LevelsSettingsFile
{
    public required string TowerCore { get; init; }
    public required string BattlegroundCore { get; init; }
    public required LevelConfigFile[] Levels { get; init; }
}

internal sealed class LevelConfigFile
{
    public string Name { get; init; } = "";
    public GameMode GameMode { get; init; }
    public required string Template { get; init; }
    public int Gold { get; init; }
}

internal sealed class AdsSettingsFile
{
    public required string SdkKey { get; init; }
    public required string InterstitialsAdUnitId { get; init; }
    public required string BannerAdUnitId { get; init; }
    public string RewardedAdUnitId { get; init; } = "";
}

internal sealed class SoundSettingsFile
{
    public required SoundFile[] Sounds { get; init; }

    /// <summary>The clip of the tower-move source, authored with the sound table.</summary>
    public required ClipFile TowerMove { get; init; }
}

internal sealed class SoundFile
{
    public SoundType Type { get; init; }
    public required ClipFile[] Clips { get; init; }
}

internal sealed class ClipFile
{
    public required string Clip { get; init; }
    public float Volume { get; init; } = 0.75f;
}
