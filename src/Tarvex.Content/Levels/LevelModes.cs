using Tarvex.Content.Battleground;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content.Levels;

/// <summary>
/// The level modes the game plays, one descriptor each. A new mode adds its descriptor here (and its core to
/// the level list's file); everything that loads, checks, plays or measures levels reads the modes from the
/// world, which the content gives this list.
/// </summary>
public static class LevelModes
{
    public static readonly LevelModeList Shipped = new([new TowerMode(), new BattlegroundMode()]);

    /// <summary>The world's modes: the ones it was given before its content was registered, else the shipped ones.</summary>
    public static LevelModeList For(World world)
    {
        if (LevelModeList.In(world) is { } given) return given;
        LevelModeList.Use(world, Shipped);
        return Shipped;
    }

    /// <summary>Every file under content/Levels as the template "Levels/{file name}", built by its mode's builder.</summary>
    public static List<LevelTemplate> RegisterLevels(World world) =>
        LevelLibrary.RegisterAll(world.Templates, world.Resources, For(world));
}
