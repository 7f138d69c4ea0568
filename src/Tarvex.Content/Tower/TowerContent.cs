using Tarvex.Engine;

namespace Tarvex.Content.Tower;

/// <summary>Registers tower mode's templates.</summary>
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

}
