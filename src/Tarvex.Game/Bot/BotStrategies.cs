namespace Tarvex.Bot;

/// <summary>How the scripted player chooses its taps.</summary>
public enum BotPolicy
{
    /// <summary>The solver's winning line, so a level the solver calls winnable is won, whatever its traps.</summary>
    Line,

    /// <summary>The weakest target it can beat, each time: a quick player who falls into traps.</summary>
    Greedy,
}

/// <summary>The scripted player's strategies, one per level mode.</summary>
public static class BotStrategies
{
    public static List<BotStrategy> Create(BotPolicy policy = BotPolicy.Line) => policy == BotPolicy.Line
        ? [new LineStrategy(new TowerStrategy()), new LineStrategy(new BattlegroundStrategy())]
        : [new TowerStrategy(), new BattlegroundStrategy()];
}
