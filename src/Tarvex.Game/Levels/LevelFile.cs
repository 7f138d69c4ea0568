using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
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

    /// <summary>
    /// The members this class does not know: the part of a mode whose type lives outside the game (see
    /// <see cref="LevelMode.SectionOf"/>). The level library refuses any of them that is not that mode's part.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? OtherMembers { get; set; }

    private LevelMode? descriptor;
    private object? section;

    /// <summary>The descriptor of the file's mode, found when the level library read the file.</summary>
    [JsonIgnore]
    public LevelMode Descriptor
    {
        get => descriptor ?? throw new InvalidOperationException($"the level '{Name}' was bound without its mode list");
        internal set => descriptor = value;
    }

    /// <summary>The file's own name for messages about it, set with the descriptor.</summary>
    [JsonIgnore]
    internal string File { get; set; } = "";

    internal T? SectionOf<T>(string name, JsonTypeInfo<T> info) where T : class
    {
        if (section is T bound) return bound;
        if (OtherMembers == null || !OtherMembers.TryGetValue(name, out var json)) return null;
        try
        {
            var read = json.Deserialize(info) ?? throw new ContentException(File, name, "must not be null");
            section = read;
            return read;
        }
        catch (JsonException e)
        {
            // The section is bound on its own, so its paths start at the section: put the member back in front.
            // Its line numbers count from the section too, so they are left out rather than misleading.
            var inner = JsonFaults.Field(e);
            var problem = JsonFaults.Problem(e);
            var line = problem.IndexOf(" (read up to line", StringComparison.Ordinal);
            throw LevelLibrary.InRange(new ContentException(File, inner == "(root)" ? name : name + "." + inner, line > 0 ? problem[..line] : problem));
        }
    }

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
