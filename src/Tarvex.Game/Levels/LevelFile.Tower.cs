using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

public sealed partial class LevelFile
{
    /// <summary>The tower of a Tower level; absent in other modes.</summary>
    public TowerSetup? Tower { get; set; }
}

/// <summary>A tower: its floors from the bottom up and how many of the lowest may be open at once.</summary>
public sealed class TowerSetup
{
    public int MaxAvailableFloorsCount { get; set; } = 4;

    public TowerFloorSetup[] Floors { get; set; } = [];

}

/// <summary>One floor of a tower: an enemy squad with its power, units and reward.</summary>
public sealed class TowerFloorSetup
{
    public int Power { get; set; }

    /// <summary>Shown instead of the number while the floor stands; empty shows the number.</summary>
    public string CustomPowerText { get; set; } = "";

    /// <summary>The template family of the floor's units: a unit of type T uses the template "{look}_{T}".</summary>
    public string Look { get; set; } = "Enemy";

    public UnitSetup[] Units { get; set; } = [];

    /// <summary>Units that join the player's army when the floor is beaten.</summary>
    public UnitType[] Reward { get; set; } = [];

    /// <summary>Whether the floor bursts into chunks once cleared.</summary>
    public bool Destructible { get; set; } = true;

    /// <summary>The boss floor opens the quiz instead of a plain battle and opens only when it is the last.</summary>
    public bool Boss { get; set; }


    /// <summary>The template name of a unit of this floor.</summary>
    public string TemplateOf(UnitSetup unit) => string.IsNullOrEmpty(unit.Template) ? $"{Look}_{unit.Type}" : unit.Template;
}

/// <summary>An enemy unit: its type (or an explicit template) and where it stands on its floor.</summary>
public sealed class UnitSetup
{
    public UnitType Type { get; set; }

    /// <summary>A template name that overrides the floor's look, e.g. a boss model.</summary>
    public string? Template { get; set; }

    /// <summary>Position on the floor's platform, [x, z] in world units from its centre.</summary>
    public float[] Place { get; set; } = [0, 0];

}
