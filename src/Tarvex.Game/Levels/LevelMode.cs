using System.Text.Json.Serialization.Metadata;
using Tarvex.Bot;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Levels.Making;
using Tarvex.Levels.Solving;

namespace Tarvex.Levels;

/// <summary>
/// Everything the game knows about one level mode, in one place: the part of the level file it reads, the rules
/// that part keeps, the core it is played on, how it is built, how the solver plays it and how the scripted
/// player taps it, how its levels are made from a seed, and what the content check and the bench ask of it. The world's <see cref="LevelModeList"/>
/// holds one per mode; nothing else in the game tells the modes apart.
/// </summary>
public abstract class LevelMode
{
    /// <summary>The name a level file gives as its "mode".</summary>
    public abstract GameMode Mode { get; }

    /// <summary>The level file's member that holds this mode's part ("tower").</summary>
    public abstract string Section { get; }

    /// <summary>The level list's member that names the core template this mode's levels are played on ("towerCore").</summary>
    public abstract string CoreField { get; }

    /// <summary>Turns a checked level file of this mode into its scene.</summary>
    public abstract ILevelBuilder Builder { get; }

    /// <summary>
    /// The rules of the mode's part of <paramref name="level"/>, after the parts every mode shares; a missing
    /// part is a fault on <see cref="Section"/>.
    /// </summary>
    public abstract void Check(LevelFile level, IContentFaults faults);

    /// <summary>The solver's model of a level whose file passed its rules.</summary>
    public abstract PlayModel PlayOf(LevelFile level);

    /// <summary>The verdict on a level whose file passed its rules: by default every reachable state is walked.</summary>
    public virtual LevelVerdict Solve(LevelFile level) => LevelSolver.Search(PlayOf(level));

    /// <summary>The scripted player's greedy rule for this mode; the line player wraps it to follow the solver.</summary>
    public abstract BotStrategy CreateStrategy();

    /// <summary>The level's enemy squads as authored, with their fields: the content check resolves their units' templates, the bench counts them.</summary>
    public abstract IEnumerable<AuthoredSquad> Squads(LevelFile level);

    /// <summary>How the mode's levels are made from a seed (the endless and daily runs, <c>tarvex make</c>); a mode without one is not made.</summary>
    public virtual ILevelMaker? Maker => null;

    /// <summary>What this mode's levels rely on in a core built in <paramref name="built"/>, beyond what every mode's do.</summary>
    public virtual void CheckCore(World built, ITemplate core, IContentFaults faults)
    {
    }

    /// <summary>
    /// Binds this mode's part of <paramref name="level"/> when the file holds it as a member the level file does
    /// not know (a mode from outside the game's own assembly): bound once per file, a fault inside it goes to
    /// <paramref name="faults"/> as one on "{section}.…", and an absent part is a fault on the section. Null after a fault.
    /// </summary>
    protected T? SectionOf<T>(LevelFile level, JsonTypeInfo<T> info, IContentFaults faults) where T : class
    {
        try
        {
            var part = level.SectionOf(Section, info);
            if (part == null) faults.Add(Section, $"a {Mode} level needs its '{Section}' part");
            return part;
        }
        catch (ContentException e)
        {
            faults.Add(e.Field, e.Problem);
            return null;
        }
    }

    /// <summary>The mode's part of a level file that passed its rules (the builder's and the solver's view).</summary>
    protected T SectionOf<T>(LevelFile level, JsonTypeInfo<T> info) where T : class =>
        level.SectionOf(Section, info) ?? throw new ContentException(level.File, Section, $"a {Mode} level needs its '{Section}' part");

    public override string ToString() => Mode.ToString();
}

/// <summary>One enemy squad of a level file: its field ("tower.floors[2]"), its units and how a unit names its template.</summary>
public readonly record struct AuthoredSquad(string Field, UnitSetup[]? Units, Func<UnitSetup, string> TemplateOf);
