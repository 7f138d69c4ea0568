using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarvex.Enums;

/// <summary>
/// A level mode's name, as a level file writes it ("mode": "Tower"). It is only the name: what a mode is and does
/// (its part of the file, its rules, builder, core and players) is its <see cref="Levels.LevelMode"/>, found by this
/// name in the world's <see cref="Levels.LevelModeList"/>, so a mode added there needs no value here.
/// </summary>
[JsonConverter(typeof(GameModeConverter))]
public readonly record struct GameMode(string Name)
{
    public static readonly GameMode Tower = new("Tower");
    public static readonly GameMode Battleground = new("Battleground");

    public override string ToString() => Name ?? "";
}

/// <summary>
/// Reads a mode's name as written. Whether a mode of that name is registered is the reader's question (the level
/// library and the level list's rules ask the world's modes), as only they know which modes the world has.
/// </summary>
public sealed class GameModeConverter : JsonConverter<GameMode>
{
    public override GameMode Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && reader.GetString() is { Length: > 0 } text && char.IsLetter(text[0])) return new GameMode(text);
        throw new JsonException("needs the name of a game mode in double quotes, such as \"Tower\"");
    }

    public override void Write(Utf8JsonWriter writer, GameMode value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);
}
