namespace Tarvex.Bot;

/// <summary>The scripted player's strategies, one per level mode.</summary>
public static class BotStrategies
{
    public static List<BotStrategy> Create() => [new TowerStrategy(), new BattlegroundStrategy()];
}
