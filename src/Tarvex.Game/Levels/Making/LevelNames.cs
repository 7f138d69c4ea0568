using Tarvex.Enums;

namespace Tarvex.Levels.Making;

/// <summary>
/// Names for made levels and their camps, from word lists per scenery, so a snowy map is not called an orchard.
/// Level names are content like the shipped files' names, and stay as short as the HUD wants (16 characters).
/// </summary>
public static class LevelNames
{
    private static readonly string[] TowerFirst = ["The grey", "The high", "The old", "The black", "The lone", "The iron", "The red", "The tall"];
    private static readonly string[] TowerLast = ["spire", "keep", "belfry", "stair", "tower", "bastion", "citadel", "turret"];

    private static readonly string[] MeadowFirst = ["Green", "Sunny", "Windy", "Quiet", "Broad", "Clover"];
    private static readonly string[] MeadowLast = ["fields", "downs", "meadow", "vale", "pastures", "hills"];
    private static readonly string[] SnowFirst = ["Frozen", "White", "Icy", "Bitter", "Silent", "Pale"];
    private static readonly string[] SnowLast = ["pass", "drifts", "fjord", "wastes", "ridge", "tundra"];
    private static readonly string[] AutumnFirst = ["Amber", "Golden", "Russet", "Misty", "Fallen", "Copper"];
    private static readonly string[] AutumnLast = ["woods", "orchard", "glen", "hollow", "grove", "vale"];

    private static readonly string[] MeadowPlaces = ["mill", "farm", "well", "barn", "ford", "oak", "hedge", "gate"];
    private static readonly string[] SnowPlaces = ["cairn", "lodge", "cave", "drift", "pine", "ice", "hut", "crag"];
    private static readonly string[] AutumnPlaces = ["orchard", "press", "hollow", "stump", "bridge", "grove", "ruin", "camp"];

    /// <summary>"The iron keep", "Frozen pass": a level name drawn from the scenery's words.</summary>
    internal static string Make(GameMode mode, SceneryTheme theme, Draw rng)
    {
        var (first, last) = mode == GameMode.Tower ? (TowerFirst, TowerLast) : theme switch
        {
            SceneryTheme.Snow => (SnowFirst, SnowLast),
            SceneryTheme.Autumn => (AutumnFirst, AutumnLast),
            _ => (MeadowFirst, MeadowLast),
        };
        return first[rng.Below(first.Length)] + " " + last[rng.Below(last.Length)];
    }

    internal static string[] PlacesOf(SceneryTheme theme) => theme switch
    {
        SceneryTheme.Snow => SnowPlaces,
        SceneryTheme.Autumn => AutumnPlaces,
        _ => MeadowPlaces,
    };
}
