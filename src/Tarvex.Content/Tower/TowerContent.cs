using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content.Tower;

/// <summary>Registers tower mode's templates and every level file with a world.</summary>
public static class TowerContent
{
    /// <summary>The tower core, the quiz panel, the chunk burst and the coin, by the names the settings use.</summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(TowerCoreTemplate.Template);
        registry.Register(TowerCoreTemplate.Coin);
        registry.Register(BossTaskTemplate.Template);
        registry.Register(ChunkExplosion.Template);
    }

    /// <summary>Every file under content/Levels as the template "Levels/{file name}", built by its mode's builder.</summary>
    public static List<LevelTemplate> RegisterLevels(World world) =>
        LevelLibrary.RegisterAll(world.Templates, world.Resources, LevelBuilders.All());

    /// <summary>Templates, then levels: call before the settings are first read.</summary>
    public static void Register(World world)
    {
        Register(world.Templates);
        RegisterLevels(world);
    }
}

/// <summary>The level builders, one per mode; each mode adds its own from its own file.</summary>
public static partial class LevelBuilders
{
    public static List<ILevelBuilder> All()
    {
        var list = new List<ILevelBuilder> { new TowerLevelBuilder() };
        AddBattleground(list);
        return list;
    }

    static partial void AddBattleground(List<ILevelBuilder> builders);
}
