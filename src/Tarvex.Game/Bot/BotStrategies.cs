namespace Tarvex.Bot;

/// <summary>The scripted player's strategies, one per mode; each mode adds its own from its own file.</summary>
public static partial class BotStrategies
{
    public static List<BotStrategy> Create()
    {
        var list = new List<BotStrategy> { new TowerStrategy() };
        AddBattleground(list);
        return list;
    }

    static partial void AddBattleground(List<BotStrategy> strategies);
}
