using Tarvex.Engine;

namespace Tarvex.Levels;

/// <summary>The scenery theme of the level being played, set by its mode core when it is built; the music and ambience follow it.</summary>
public sealed class LevelScenery
{
    public SceneryTheme Theme { get; set; }

    public static LevelScenery For(World world) => world.GetService(static _ => new LevelScenery());
}
