using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarvex.Engine;

/// <summary>
/// Reads an enum from its name only, as authors write it; an unknown name (or a number) is refused with the list
/// of the names that exist.
/// </summary>
public sealed class AuthoredEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            if (Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) && !char.IsDigit(text![0]) && text[0] != '-') return value;
            throw new JsonException($"'{text}' is not a known {JsonFaults.Words(typeof(T).Name)}; the known ones are {string.Join(", ", Enum.GetNames<T>())}");
        }
        throw new JsonException($"needs the name of a {JsonFaults.Words(typeof(T).Name)} in double quotes: one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
