using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarvex.Engine;

/// <summary>One language's table as a translator edits it: content/Texts/&lt;language&gt;.json.</summary>
public sealed class TextTableFile
{
    /// <summary>The language's code: "en", "ru", "pt-BR" ...; the file is named after it.</summary>
    public string Language { get; set; } = "";

    /// <summary>The language's own name, as the settings card shows it ("Deutsch").</summary>
    public string Name { get; set; } = "";

    /// <summary>How numbers inside texts are written.</summary>
    public NumberStyle? Numbers { get; set; }

    /// <summary>Every text by its key.</summary>
    public Dictionary<string, TextEntry> Texts { get; set; } = new(StringComparer.Ordinal);
}

/// <summary>Digit grouping of numbers inside texts ("12,500", "12 500", "12.500").</summary>
public sealed class NumberStyle
{
    /// <summary>The mark between groups of three digits; empty for none.</summary>
    public string Group { get; set; } = "";

    /// <summary>Numbers below this are written without grouping (some languages leave four digits whole).</summary>
    public int GroupFrom { get; set; } = 1000;
}

/// <summary>
/// One text: either a plain string, or an object with the English reference (<c>en</c>, in the other
/// languages' tables), a note for the translator, and the text itself (<c>text</c>) or its plural forms
/// (<c>one</c>, <c>few</c>, <c>many</c>, <c>other</c>).
/// </summary>
[JsonConverter(typeof(TextEntryConverter))]
public sealed class TextEntry
{
    public string? En { get; set; }
    public string? Note { get; set; }
    public string? Text { get; set; }
    public string? One { get; set; }
    public string? Few { get; set; }
    public string? Many { get; set; }
    public string? Other { get; set; }

    public bool IsPlural => One != null || Few != null || Many != null || Other != null;

    /// <summary>Every form this entry holds, with the name it has in the file.</summary>
    public IEnumerable<(string Field, string Value)> Forms()
    {
        if (Text != null) yield return ("text", Text);
        if (One != null) yield return ("one", One);
        if (Few != null) yield return ("few", Few);
        if (Many != null) yield return ("many", Many);
        if (Other != null) yield return ("other", Other);
    }

    public string? Form(PluralForm form) => form switch
    {
        PluralForm.One => One,
        PluralForm.Few => Few,
        PluralForm.Many => Many,
        _ => Other,
    };
}

/// <summary>Reads an entry written as a string or as an object; hand-written, so the trimmed build needs no reflection.</summary>
public sealed class TextEntryConverter : JsonConverter<TextEntry>
{
    public override TextEntry Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return new TextEntry { Text = reader.GetString() };
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a text is a string or an object of its forms");
        var entry = new TextEntry();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return entry;
            var name = reader.GetString();
            reader.Read();
            if (reader.TokenType != JsonTokenType.String) throw new JsonException($"'{name}' must be a string");
            var value = reader.GetString();
            switch (name)
            {
                case "en": entry.En = value; break;
                case "note": entry.Note = value; break;
                case "text": entry.Text = value; break;
                case "one": entry.One = value; break;
                case "few": entry.Few = value; break;
                case "many": entry.Many = value; break;
                case "other": entry.Other = value; break;
                default: throw new JsonException($"'{name}' is not a member here; a text holds en, note, text, one, few, many or other");
            }
        }
        throw new JsonException("the text's object is not closed");
    }

    public override void Write(Utf8JsonWriter writer, TextEntry value, JsonSerializerOptions options)
    {
        if (value.En == null && value.Note == null && value.Text != null && !value.IsPlural)
        {
            writer.WriteStringValue(value.Text);
            return;
        }
        writer.WriteStartObject();
        if (value.En != null) writer.WriteString("en", value.En);
        if (value.Note != null) writer.WriteString("note", value.Note);
        foreach (var (field, form) in value.Forms()) writer.WriteString(field, form);
        writer.WriteEndObject();
    }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(TextTableFile))]
internal sealed partial class TextJsonContext : JsonSerializerContext;
