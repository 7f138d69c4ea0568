using System.Text.Json.Serialization;
using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

/// <summary>
/// One level as authored in content/Levels: the mode, the gold it pays, the player's army and the mode's
/// own part. Each mode's part lives in its own file of this partial class; the checks are LevelRules. Properties
/// have plain setters because the JSON binder would otherwise replace the defaults of absent fields.
/// </summary>
public sealed partial class LevelFile
{
    /// <summary>The level's name as the player sees it.</summary>
    public string Name { get; set; } = "";

    /// <summary>Required: a file that forgets it must not quietly become a tower.</summary>
    [JsonRequired]
    public GameMode Mode { get; set; }

    /// <summary>Gold paid by the win screen when the level is won.</summary>
    public int Gold { get; set; }

    public required PlayerSetup Player { get; set; }

    /// <summary>Runs the level rules, stopping at the first fault; it names the file and the field.</summary>
    internal void Validate(string file) => LevelRules.Check(this, new FirstFaultThrows(file));
}

/// <summary>The player's army at the start of the level.</summary>
public sealed class PlayerSetup
{
    public int Power { get; set; }

    /// <summary>Shown instead of the number until the first win; empty shows the number.</summary>
    public string CustomPowerText { get; set; } = "";

    public int HeroLevel { get; set; } = 1;

    public UnitType[] StartRoster { get; set; } = [];

}
