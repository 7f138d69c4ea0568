using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

public sealed partial class LevelFile
{
    /// <summary>The map of a Battleground level; absent in other modes.</summary>
    public BattlegroundSetup? Battleground { get; set; }

    /// <summary>The battleground's scenery: meadow (the default), snow or autumn.</summary>
    public SceneryTheme Theme { get; set; }

}

/// <summary>A battleground map: where the army starts and the enemy spots with their one-way links.</summary>
public sealed class BattlegroundSetup
{
    /// <summary>The army's starting point, [x, z] in world units.</summary>
    public float[] Start { get; set; } = [0, 0];

    public BattlegroundSpotSetup[] Spots { get; set; } = [];

    /// <summary>The index of the spot with <paramref name="id"/>, or -1.</summary>
    public int IndexOf(string id)
    {
        for (var i = 0; i < Spots.Length; i++)
        {
            if (Spots[i]?.Id == id) return i;
        }
        return -1;
    }



}

/// <summary>One enemy spot: a squad with its power, units and reward, whether the army can reach it at the start, and its links.</summary>
public sealed class BattlegroundSpotSetup
{
    /// <summary>The name that links use to point at this spot.</summary>
    public string Id { get; set; } = "";

    /// <summary>The spot's centre, [x, z] in world units.</summary>
    public float[] Position { get; set; } = [0, 0];

    public int Power { get; set; }

    /// <summary>Shown instead of the number while the spot stands; empty shows the number.</summary>
    public string CustomPowerText { get; set; } = "";

    /// <summary>The template family of the spot's units: a unit of type T uses the template "{look}_{T}".</summary>
    public string Look { get; set; } = "Enemy";

    public UnitSetup[] Units { get; set; } = [];

    /// <summary>Units that join the player's army when the spot is beaten.</summary>
    public UnitType[] Reward { get; set; } = [];

    /// <summary>Whether the army can go there from its starting point.</summary>
    public bool Available { get; set; }

    /// <summary>The ids of the spots that clearing this one (or standing on it) opens; links run one way.</summary>
    public string[] Links { get; set; } = [];

    /// <summary>The boss spot opens the quiz and stays locked until it is the last spot left.</summary>
    public bool Boss { get; set; }


    /// <summary>The template name of a unit of this spot.</summary>
    public string TemplateOf(UnitSetup unit) => string.IsNullOrEmpty(unit.Template) ? $"{Look}_{unit.Type}" : unit.Template;
}
