using Tarvex.Levels;

namespace Tarvex.Bot;

/// <summary>How the scripted player chooses its taps.</summary>
public enum BotPolicy
{
    /// <summary>The solver's winning line, so a level the solver calls winnable is won, whatever its traps.</summary>
    Line,

    /// <summary>The weakest target it can beat, each time: a quick player who falls into traps.</summary>
    Greedy,
}

/// <summary>The scripted player's strategies, one per level mode of the world.</summary>
public static class BotStrategies
{
    public static List<BotStrategy> Create(LevelModeList modes, BotPolicy policy = BotPolicy.Line)
    {
        var made = new List<BotStrategy>(modes.Count);
        foreach (var mode in modes)
        {
            var greedy = mode.CreateStrategy();
            made.Add(policy == BotPolicy.Line ? new LineStrategy(greedy) : greedy);
        }
        return made;
    }
}
