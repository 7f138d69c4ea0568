using Tarvex.Content.Effects;
using Tarvex.Content.Labels;
using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Content.Army;

/// <summary>
/// The army's templates by name: "&lt;Type&gt;_&lt;skin&gt;" and "Hero_&lt;skin&gt;" for the four player skins,
/// "Enemy_&lt;Type&gt;" and "Enemy_Boss" for the enemy, plus the projectiles, effects and labels they use.
/// </summary>
public static class ArmyTemplates
{
    public const string HeroName = "Hero";
    public const string EnemyPrefix = "Enemy_";
    public const string BossName = "Enemy_Boss";

    /// <summary>The skins in the order of the skin table.</summary>
    public static readonly string[] Skins = ["Blue", "Red", "Green", "Gold", "Frost", "Ember", "Night", "Rose"];

    /// <summary>The names the settings file gives the same skins, registered as aliases.</summary>
    public static readonly string[] SettingsSkinNames = ["Azure", "Crimson", "Forest", "Royal", "Frost", "Ember", "Night", "Blossom"];

    public static readonly UnitType[] UnitTypes = Enum.GetValues<UnitType>();

    /// <summary>The hero's health at levels 1, 2 and 3.</summary>
    public static IReadOnlyList<int> HeroHealthByLevel => UnitFactory.HeroHealth;

    public static string UnitName(UnitType type, string skin) => $"{type}_{skin}";

    public static string HeroNameFor(string skin) => $"{HeroName}_{skin}";

    public static string EnemyName(UnitType type) => EnemyPrefix + type;

    /// <summary>Registers every unit, projectile, effect and label template, and the settings file's names for them.</summary>
    public static void Register(TemplateRegistry registry)
    {
        EffectTemplates.Register(registry);
        LabelTemplates.Register(registry);
        for (var s = 0; s < Skins.Length; s++)
        {
            var skin = Skins[s];
            var look = ArmyLook.Skins[s];
            var hero = new Template(HeroNameFor(skin), w => UnitFactory.BuildHero(w, HeroNameFor(skin), look));
            registry.Register(hero);
            registry.Register(Alias($"Skins/{SettingsSkinNames[s]}/Hero", hero));
            foreach (var type in UnitTypes)
            {
                var name = UnitName(type, skin);
                var unit = new Template(name, w => UnitFactory.BuildUnit(w, name, type, look, Side.Player));
                registry.Register(unit);
                registry.Register(Alias($"Skins/{SettingsSkinNames[s]}/{type}", unit));
            }
        }
        foreach (var type in UnitTypes)
        {
            var name = EnemyName(type);
            registry.Register(new Template(name, w => UnitFactory.BuildUnit(w, name, type, ArmyLook.Enemy, Side.Enemy)));
        }
        registry.Register(new Template(BossName, static w => UnitFactory.BuildBoss(w, BossName)));
        registry.Register(Alias("Effects/Revive", EffectTemplates.Revive));
        registry.Register(Alias("Effects/LevelUp", EffectTemplates.LevelUp));
        registry.Register(Alias("Labels/PowerText", LabelTemplates.PowerText));
        registry.Register(Alias("Labels/EnemyPowerText", LabelTemplates.EnemyPowerText));
        registry.Register(Alias("Labels/Lock", LabelTemplates.Lock));
    }

    /// <summary>Every player unit and hero template name, skin by skin.</summary>
    public static IEnumerable<string> PlayerNames()
    {
        foreach (var skin in Skins)
        {
            yield return HeroNameFor(skin);
            foreach (var type in UnitTypes) yield return UnitName(type, skin);
        }
    }

    /// <summary>Every enemy unit template name, the boss included.</summary>
    public static IEnumerable<string> EnemyNames()
    {
        foreach (var type in UnitTypes) yield return EnemyName(type);
        yield return BossName;
    }

    private static Template Alias(string name, ITemplate target) => new(name, target.Build);
}
