using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels.Solving;

namespace Tarvex.Bot;

/// <summary>A mode's part of the scripted player: when the army waits for a tap, and what to tap.</summary>
public abstract class BotStrategy
{
    public abstract GameMode Mode { get; }

    /// <summary>True while the mode accepts its next target (the army is at rest and nothing is moving).</summary>
    public abstract bool IsReadyForTap(World world);

    /// <summary>The selection collider to tap next, or null when there is nothing to tap.</summary>
    public abstract Collider? ChooseTarget(World world);

    /// <summary>A new level (or a new try at one) has started; <paramref name="verdict"/> is the solver's word on it, when there is one.</summary>
    public virtual void Begin(World world, LevelVerdict? verdict)
    {
    }

    /// <summary>The selection collider of the target with this index in the level file (a floor or a spot).</summary>
    public virtual Collider? AreaOf(World world, int target) => null;

    /// <summary>Whether the game takes a tap on that target now: open, and (for a fight) not yet cleared.</summary>
    public virtual bool IsOpen(World world, int target) => false;

    /// <summary>Whether a tap of the solver's line has had its effect: the battle won, or the army standing on the spot.</summary>
    public virtual bool HasHappened(World world, Move move) => false;
}
