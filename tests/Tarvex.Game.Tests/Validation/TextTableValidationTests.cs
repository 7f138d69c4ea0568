using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvex.Content.Validation;
using Xunit;

namespace Tarvex.Game.Tests.Validation;

/// <summary>The text tables' faults a translator meets, each told as one line naming the file and the key.</summary>
public sealed class TextTableValidationTests
{
    public static readonly TheoryData<string, string, string, string> Faults = new()
    {
        // A key English has but this table lacks.
        { "Texts/de.json", "pause.settings", "null", "Texts/de.json: pause.settings: missing: add it with the English text as \"en\" (\"SETTINGS\") and its translation" },
        // A placeholder English does not fill.
        { "Texts/de.json", "hud.floors", """{ "en": "FLOORS {cleared}/{total}", "text": "ETAGEN {cleard}/{total}" }""",
          "Texts/de.json: hud.floors: {cleard} is not a placeholder of the English text, so it would show as written" },
        // A placeholder dropped.
        { "Texts/fr.json", "save.damaged_restored", """{ "en": "x", "text": "Sauvegarde restaurée : niveau {level}." }""",
          "Texts/fr.json: save.damaged_restored: drops the placeholder {gold} that the English text fills in" },
        // Russian counts need three forms.
        { "Texts/ru.json", "campaign.text", """{ "en": "x", "one": "{count} уровень {pass}", "many": "{count} уровней {pass}" }""",
          "Texts/ru.json: campaign.text: needs its \"few\" form: this language's counts take one, few, many" },
        // A translation too long for its button, even shrunk as far as a label goes.
        { "Texts/pl.json", "win.next", """{ "en": "NEXT", "text": "PRZEJDŹ DO NASTĘPNEGO POZIOMU TERAZ" }""",
          "Texts/pl.json: win.next: \"PRZEJDŹ DO NASTĘPNEGO POZIOMU TERAZ\" is too wide for its place" },
        // A level whose name no table holds.
        { "Levels/tower_the_first_boss.json", "name", "\"The brand new stair\"",
          "Texts/en.json: level.name.the_brand_new_stair: missing: the name of Levels/tower_the_first_boss.json" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_a_text_table_is_told_with_its_file_and_key(string file, string key, string json, string expected)
    {
        using var content = new ContentCopy();
        if (file.StartsWith("Levels/", StringComparison.Ordinal)) content.Set(file, key, json);
        else SetText(content, file, key, json);

        var errors = ContentValidator.Validate([], content.Root).Errors.Select(e => e.ToString()).ToList();

        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Untranslated_texts_pass_and_a_table_for_an_unknown_key_does_not()
    {
        using var content = new ContentCopy();
        SetText(content, "Texts/es.json", "win.next", """{ "en": "NEXT" }""");
        SetText(content, "Texts/es.json", "win.nxt", """{ "en": "NEXT", "text": "SIGUIENTE" }""");

        var errors = ContentValidator.Validate([], content.Root).Errors.Select(e => e.ToString()).ToList();

        Assert.Equal(["Texts/es.json: win.nxt: is not in Texts/en.json, so nothing asks for it: remove it, or add it there first"], errors);
    }

    /// <summary>Sets (or, given "null", removes) one text of a table; keys hold dots, so they are not paths.</summary>
    private static void SetText(ContentCopy content, string file, string key, string json)
    {
        var root = JsonNode.Parse(content.Read(file))!;
        var texts = root["texts"]!.AsObject();
        if (json == "null") texts.Remove(key);
        else texts[key] = JsonNode.Parse(json);
        content.Write(file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = global::System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
