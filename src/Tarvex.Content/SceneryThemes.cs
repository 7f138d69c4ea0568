using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content;

/// <summary>The colours of a scenery theme: the ground and its patches, foliage, rock, and the sky's light.</summary>
internal sealed record SceneryPalette(
    Color Ground,
    Color GroundPatch,
    Color Leaf,
    Color LeafLight,
    Color Rock,
    Color Cap,
    bool Capped,
    Color Sun,
    Color Ambient,
    Color Sky);

/// <summary>
/// The scenery themes a level file chooses: a meadow in summer, snow, and autumn. The light is a world-wide
/// setting, so every mode core sets it when it is built and a theme never carries over to the next level.
/// </summary>
internal static class SceneryThemes
{
    public static readonly SceneryPalette Meadow = new(
        Ground: new Color(0.44f, 0.74f, 0.34f), GroundPatch: new Color(0.36f, 0.64f, 0.3f),
        Leaf: new Color(0.2f, 0.56f, 0.26f), LeafLight: new Color(0.34f, 0.68f, 0.3f),
        Rock: new Color(0.6f, 0.6f, 0.64f), Cap: new Color(0.6f, 0.6f, 0.64f), Capped: false,
        Sun: new Color(1f, 0.96f, 0.88f), Ambient: new Color(0.55f, 0.6f, 0.7f), Sky: new Color(0.62f, 0.8f, 0.95f));

    public static readonly SceneryPalette Snow = new(
        Ground: new Color(0.9f, 0.94f, 0.98f), GroundPatch: new Color(0.78f, 0.86f, 0.95f),
        Leaf: new Color(0.16f, 0.42f, 0.34f), LeafLight: new Color(0.24f, 0.52f, 0.4f),
        Rock: new Color(0.55f, 0.58f, 0.66f), Cap: new Color(0.98f, 0.99f, 1f), Capped: true,
        Sun: new Color(0.95f, 0.97f, 1f), Ambient: new Color(0.62f, 0.68f, 0.8f), Sky: new Color(0.78f, 0.86f, 0.95f));

    public static readonly SceneryPalette Autumn = new(
        Ground: new Color(0.7f, 0.66f, 0.3f), GroundPatch: new Color(0.62f, 0.5f, 0.24f),
        Leaf: new Color(0.9f, 0.42f, 0.12f), LeafLight: new Color(0.98f, 0.7f, 0.18f),
        Rock: new Color(0.58f, 0.54f, 0.5f), Cap: new Color(0.58f, 0.54f, 0.5f), Capped: false,
        Sun: new Color(1f, 0.88f, 0.7f), Ambient: new Color(0.6f, 0.55f, 0.55f), Sky: new Color(0.96f, 0.8f, 0.62f));

    public static SceneryPalette Of(SceneryTheme theme) => theme switch
    {
        SceneryTheme.Snow => Snow,
        SceneryTheme.Autumn => Autumn,
        _ => Meadow,
    };

    /// <summary>Sets the world's sun, ambient, fog and background colours to the theme's, and tells the sound the theme.</summary>
    public static void ApplyLight(World world, SceneryTheme theme)
    {
        var palette = Of(theme);
        LevelScenery.For(world).Theme = theme;
        var lighting = Lighting.For(world);
        lighting.SunColor = palette.Sun;
        lighting.AmbientColor = palette.Ambient;
        lighting.FogColor = palette.Sky;
        lighting.BackgroundColor = palette.Sky;
    }
}
