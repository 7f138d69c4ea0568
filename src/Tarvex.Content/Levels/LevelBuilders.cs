using Tarvex.Content.Battleground;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content.Levels;

/// <summary>
/// The level modes the game plays, one builder per mode: a level file names its mode and that mode's builder
/// turns it into the level's scene. A new mode adds its builder to this list (and its bot strategy to
/// <see cref="Bot.BotStrategies"/>); everything that loads levels (the game, the validator, a single level file)
/// reads the modes from here.
/// </summary>
public static class LevelBuilders
{
    private static readonly ILevelBuilder[] Builders = [new TowerLevelBuilder(), new BattlegroundLevelBuilder()];

    public static IReadOnlyList<ILevelBuilder> All() => Builders;

    /// <summary>Every file under content/Levels as the template "Levels/{file name}", built by its mode's builder.</summary>
    public static List<LevelTemplate> RegisterLevels(World world) =>
        LevelLibrary.RegisterAll(world.Templates, world.Resources, Builders);
}
