namespace Tarvex.Levels.Making;

/// <summary>
/// Names for made levels and their camps, from word lists per scenery, so a snowy map is not called an orchard.
/// Level names are content like the shipped files' names, and stay as short as the HUD wants (16 characters).
/// </summary>
public static class LevelNames
{
    private static readonly string[] MeadowFirst = ["Green", "Sunny", "Windy", "Quiet", "Broad", "Clover"];
    private static readonly string[] MeadowLast = ["fields", "downs", "meadow", "vale", "pastures", "hills"];
    private static readonly string[] SnowFirst = ["Frozen", "White", "Icy", "Bitter", "Silent", "Pale"];
    private static readonly string[] SnowLast = ["pass", "drifts", "fjord", "wastes", "ridge", "tundra"];
    private static readonly string[] AutumnFirst = ["Amber", "Golden", "Russet", "Misty", "Fallen", "Copper"];
    private static readonly string[] AutumnLast = ["woods", "orchard", "glen", "hollow", "grove", "vale"];

    private static readonly string[] MeadowPlaces = ["mill", "farm", "well", "barn", "ford", "oak", "hedge", "gate"];
    private static readonly string[] SnowPlaces = ["cairn", "lodge", "cave", "drift", "pine", "ice", "hut", "crag"];
    private static readonly string[] AutumnPlaces = ["orchard", "press", "hollow", "stump", "bridge", "grove", "ruin", "camp"];

    /// <summary>"Frozen pass": a level name drawn from the scenery's words.</summary>
    public static string OfScenery(SceneryTheme theme, Draw rng)
    {
        var (first, last) = theme switch
        {
            SceneryTheme.Snow => (SnowFirst, SnowLast),
            SceneryTheme.Autumn => (AutumnFirst, AutumnLast),
            _ => (MeadowFirst, MeadowLast),
        };
        return Of(first, last, rng);
    }

    /// <summary>A first word and a last, drawn in that order.</summary>
    public static string Of(string[] first, string[] last, Draw rng) => first[rng.Below(first.Length)] + " " + last[rng.Below(last.Length)];

    /// <summary>Words for the places of a scenery, as a map's camps are named.</summary>
    public static string[] PlacesOf(SceneryTheme theme) => theme switch
    {
        SceneryTheme.Snow => SnowPlaces,
        SceneryTheme.Autumn => AutumnPlaces,
        _ => MeadowPlaces,
    };
}
