using System.Collections.ObjectModel;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Settings;

/// <summary>Global gameplay tunables and the templates shared by every level.</summary>
public sealed class GameSettings : StaticSettingsAsset<GameSettings>
{
    /// <summary>
    /// The position here is the saved skin number, and SkinsSwitcher matches the same number to its
    /// child index. Reordering entries therefore changes the look an existing save gets.
    /// </summary>
    internal ArmySkin[] skins = [];
    internal ITemplate? levelUpFxTemplate;
    internal ITemplate? reviveFxTemplate;
    internal ITemplate? powerTextTemplate;
    internal ITemplate? lockTemplate;
    internal ITemplate? enemyPowerTextTemplate;
    internal ITemplate? taskTemplate;
    internal ITemplate? chunkExplosion;
    internal ITemplate? flagPoint;
    /// <summary>
    /// Elevator divides a ride's height by this to get its duration, so it must be above zero: 6
    /// units at speed 3 take 2 seconds.
    /// </summary>
    internal float elevatorSpeed;
    internal Vector3 powerTextOffset;
    internal Vector3 battlegroundPowerTextOffset;
    internal Vector3 battlegroundPlayerPowerTextOffset;
    internal Vector3 lockOffset;
    internal float towerFloorVerticalOffset;
    internal int rewardForBattle;
    internal int rewardForBoss;
    internal float shakeTime;
    internal float shakeStrength;
    internal int[] skinsCost = new int[4];

    public ITemplate LevelUpFxTemplate => Required(levelUpFxTemplate, nameof(levelUpFxTemplate));
    public ITemplate ReviveFxTemplate => Required(reviveFxTemplate, nameof(reviveFxTemplate));
    public ITemplate PowerTextTemplate => Required(powerTextTemplate, nameof(powerTextTemplate));
    public ITemplate LockTemplate => Required(lockTemplate, nameof(lockTemplate));
    public ITemplate EnemyPowerTextTemplate => Required(enemyPowerTextTemplate, nameof(enemyPowerTextTemplate));
    public ITemplate TaskTemplate => Required(taskTemplate, nameof(taskTemplate));
    public ITemplate ChunkExplosion => Required(chunkExplosion, nameof(chunkExplosion));
    public ITemplate FlagPoint => Required(flagPoint, nameof(flagPoint));
    public float ElevatorSpeed => elevatorSpeed;
    public Vector3 PowerTextOffset => powerTextOffset;
    public Vector3 BattlegroundPowerTextOffset => battlegroundPowerTextOffset;
    public Vector3 BattlegroundPlayerPowerTextOffset => battlegroundPlayerPowerTextOffset;
    public Vector3 LockOffset => lockOffset;
    public float TowerFloorVerticalOffset => towerFloorVerticalOffset;
    public int RewardForBattle => rewardForBattle;
    public int RewardForBoss => rewardForBoss;
    public float ShakeTime => shakeTime;
    public float ShakeStrength => shakeStrength;
    public IReadOnlyList<int> SkinsCost => skinsCost;

    /// <summary>How many skins the settings hold (the skin screen pages through them).</summary>
    public int SkinCount => skins.Length;

    /// <summary>The template of <paramref name="type"/> in the chosen skin; null when the skin lacks that type.</summary>
    public ITemplate? GetUnitTemplateByType(UnitType type) => GetUnitTemplateByType(type, ChosenSkin());

    /// <summary>The template of <paramref name="type"/> in skin <paramref name="skin"/>, worn or not; null when the skin lacks that type.</summary>
    public ITemplate? GetUnitTemplateByType(UnitType type, int skin)
    {
        foreach (var unit in Skin(skin).units)
        {
            if (unit.type == type) return unit.template;
        }
        return null;
    }

    /// <summary>The hero template of the chosen skin.</summary>
    public ITemplate GetHeroTemplate() => GetHeroTemplate(ChosenSkin());

    /// <summary>The hero template of skin <paramref name="skin"/>, worn or not (the army screen shows skins not yet bought).</summary>
    public ITemplate GetHeroTemplate(int skin) => Required(Skin(skin).hero, "skins.hero");

    /// <summary>The skin worn now.</summary>
    public int ChosenSkin()
    {
        // Read at every call: a newly chosen skin applies to everything spawned afterwards.
        var s = SavestateHolder.GetIntKey(SavestateType.Skin);
        if ((uint)s >= (uint)skins.Length) throw new InvalidOperationException($"The saved skin {s} is not one of the {skins.Length} skins in GameSettings.");
        return s;
    }

    private ArmySkin Skin(int s) =>
        (uint)s < (uint)skins.Length ? skins[s] : throw new ArgumentOutOfRangeException(nameof(s), s, $"GameSettings holds {skins.Length} skins.");

    private static ITemplate Required(ITemplate? template, string field) =>
        template ?? throw new InvalidOperationException($"GameSettings: {field} names no template.");

    /// <summary>One army look: the hero and a template per unit type.</summary>
    public sealed class ArmySkin
    {
        internal string name = "";
        /// <summary>
        /// May be null here and through Hero; only GetHeroTemplate turns that into an exception.
        /// </summary>
        internal ITemplate? hero;
        internal UnitTemplates[] units = [];

        public ITemplate? Hero => hero;
        /// <summary>
        /// Wraps the array without copying it, so later changes to its elements show through.
        /// </summary>
        public ReadOnlyCollection<UnitTemplates> Units => Array.AsReadOnly(units);
        public string Name => name;
    }

    public sealed class UnitTemplates
    {
        internal UnitType type;
        internal ITemplate? template;

        public UnitType Type => type;
        public ITemplate? Template => template;
    }
}
