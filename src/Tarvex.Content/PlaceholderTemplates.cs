using Tarvex.Engine;

namespace Tarvex.Content;

/// <summary>
/// Stand-ins for the templates that the settings name but later content provides (labels, effects, the quiz
/// panel, army models, the mode cores, the first level). Each builds one empty object named after the
/// template, so the spine runs end to end; registering a real template under the same name replaces it.
/// </summary>
public static class PlaceholderTemplates
{
    public const string Prefix = "Placeholder ";

    public static readonly string[] SkinNames = ["Azure", "Crimson", "Forest", "Royal"];

    private static readonly string[] UnitNames = ["Footman", "Archer", "Mage", "HorsemanMelee", "HorsemanArcher"];

    private static readonly string[] Shared =
    [
        "Labels/PowerText", "Labels/EnemyPowerText", "Labels/Lock", "UI/TaskPanel",
        "Effects/LevelUp", "Effects/Revive", "Effects/ChunkExplosion", "Effects/FlagPoint",
        "Cores/Tower", "Cores/Battleground", "Levels/Plain",
    ];

    /// <summary>Registers a placeholder for every name not yet in the registry.</summary>
    public static void Register(TemplateRegistry registry)
    {
        foreach (var name in AllNames())
        {
            if (!registry.Contains(name)) registry.Register(Make(name));
        }
    }

    public static IEnumerable<string> AllNames()
    {
        foreach (var name in Shared) yield return name;
        foreach (var skin in SkinNames)
        {
            yield return $"Skins/{skin}/Hero";
            foreach (var unit in UnitNames) yield return $"Skins/{skin}/{unit}";
        }
    }

    public static bool IsPlaceholder(GameObject go) => go.Name.StartsWith(Prefix, StringComparison.Ordinal);

    private static Template Make(string name) => new(name, world => world.CreateObject(Prefix + name));
}
