using Tarvex.Engine;

namespace Tarvex.Content.Battleground;

/// <summary>Registers battleground mode's templates with a world: the core, the direction arrow and the flag.</summary>
public static class BattlegroundTemplates
{
    /// <summary>The core, the arrow and the flag, by the names the settings use; call before the settings are first read.</summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(BattlegroundCoreTemplate.Template);
        registry.Register(BattlegroundCoreTemplate.Direction);
        registry.Register(BattlegroundCoreTemplate.Flag);
    }
}
