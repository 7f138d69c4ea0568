using Tarvex.Engine;
using Tarvex.Enums;

namespace Tarvex.Levels;

/// <summary>
/// One level as authored in content/Levels: the mode, the gold it pays, the player's army and the mode's
/// own part. Each mode's part lives in its own file of this partial class, with its own checks. Properties
/// have plain setters because the JSON binder would otherwise replace the defaults of absent fields.
/// </summary>
public sealed partial class LevelFile
{
    /// <summary>Authoring label; the game does not read it.</summary>
    public string Name { get; set; } = "";

    public GameMode Mode { get; set; }

    /// <summary>Gold paid by the win screen when the level is won.</summary>
    public int Gold { get; set; }

    public required PlayerSetup Player { get; set; }

    /// <summary>Checks what binding alone cannot; the error names the file and the field.</summary>
    internal void Validate(string file)
    {
        if (Gold < 0) throw new ContentException(file, "gold", "must not be negative");
        Player.Validate(file, "player");
        switch (Mode)
        {
            case GameMode.Tower:
                if (Tower == null) throw new ContentException(file, "tower", "a Tower level needs its tower");
                Tower.Validate(file, "tower");
                break;
            case GameMode.Battleground:
                ValidateBattleground(file);
                break;
            default:
                throw new ContentException(file, "mode", $"unknown mode {(int)Mode}");
        }
    }

    // Filled in by the battleground's part of this class.
    partial void ValidateBattleground(string file);
}

/// <summary>The player's army at the start of the level.</summary>
public sealed class PlayerSetup
{
    public int Power { get; set; }

    /// <summary>Shown instead of the number until the first win; empty shows the number.</summary>
    public string CustomPowerText { get; set; } = "";

    public int HeroLevel { get; set; } = 1;

    public UnitType[] StartRoster { get; set; } = [];

    internal void Validate(string file, string field)
    {
        if (HeroLevel < 1) throw new ContentException(file, field + ".heroLevel", "levels count from 1");
        for (var i = 0; i < StartRoster.Length; i++)
        {
            if (!Enum.IsDefined(StartRoster[i])) throw new ContentException(file, $"{field}.startRoster[{i}]", $"unknown unit type {(int)StartRoster[i]}");
        }
    }
}
