using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Bot;

/// <summary>A mode's part of the scripted player: when the army waits for a tap, and what to tap.</summary>
public abstract class BotStrategy
{
    public abstract GameMode Mode { get; }

    /// <summary>True while the mode accepts its next target (the army is at rest and nothing is moving).</summary>
    public abstract bool IsReadyForTap(World world);

    /// <summary>The selection collider to tap next, or null when there is nothing to tap.</summary>
    public abstract Collider? ChooseTarget(World world);
}
