/*
 * Checks the text tables: plural forms, placeholder filling, number grouping, fallback between
 * languages, errors in damaged files, the stretched pseudo language and the choice of language
 * from the environment. Tests that need files write small JSON tables with Write into a temporary
 * folder, which Dispose removes. The others call the rules directly or build a table in memory.
 * The fallback test goes furthest, following a text from file through the Texts service to labels
 * on a canvas.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.TextTables;

public sealed class TextTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never share a folder
    /// and can write the same file names.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tarvex-texts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Returns the folder and not the new file's path, so a caller that wants the file adds the
    /// name again.
    /// </summary>
    private string Write(string name, string json)
    {
        File.WriteAllText(Path.Combine(folder, name), json);
        return folder;
    }

    /// <summary>
    /// Russian goes by the last digits: 21 and 101 take One like 1, 22 takes Few like 2, but 11 to
    /// 14 take Many, and so do 111 and 112. Polish keeps One for exactly 1, so 21 is Many there,
    /// while 102 ends in 2 and is Few. French and Brazilian Portuguese count 0 as One.
    /// </summary>
    public static readonly TheoryData<string, long, PluralForm> Plurals = new()
    {
        { "en", 0, PluralForm.Other }, { "en", 1, PluralForm.One }, { "en", 2, PluralForm.Other }, { "de", 1, PluralForm.One },
        { "fr", 0, PluralForm.One }, { "fr", 1, PluralForm.One }, { "fr", 2, PluralForm.Other },
        { "pt-BR", 0, PluralForm.One }, { "pt-BR", 2, PluralForm.Other },
        { "ru", 1, PluralForm.One }, { "ru", 21, PluralForm.One }, { "ru", 101, PluralForm.One },
        { "ru", 2, PluralForm.Few }, { "ru", 4, PluralForm.Few }, { "ru", 22, PluralForm.Few },
        { "ru", 0, PluralForm.Many }, { "ru", 5, PluralForm.Many }, { "ru", 11, PluralForm.Many }, { "ru", 12, PluralForm.Many },
        { "ru", 14, PluralForm.Many }, { "ru", 111, PluralForm.Many }, { "ru", 112, PluralForm.Many },
        { "pl", 1, PluralForm.One }, { "pl", 21, PluralForm.Many }, { "pl", 2, PluralForm.Few }, { "pl", 24, PluralForm.Few },
        { "pl", 12, PluralForm.Many }, { "pl", 5, PluralForm.Many }, { "pl", 0, PluralForm.Many }, { "pl", 102, PluralForm.Few },
    };

    [Theory]
    [MemberData(nameof(Plurals))]
    public void A_count_takes_its_language_s_plural_form(string language, long n, PluralForm form) =>
        Assert.Equal(form, PluralRules.For(language, n));

    [Fact]
    public void Placeholders_are_filled_by_name_and_numbers_are_grouped_as_the_language_writes_them()
    {
        // GroupFrom is the smallest size that gets separators: 9999 stays whole and 12500 is
        // split.
        var table = new TextTable(new TextTableFile
        {
            Language = "ru",
            Numbers = new NumberStyle { Group = "\u00a0", GroupFrom = 10000 },
            Texts = { ["gold"] = new TextEntry { One = "{count} монета за {what}", Few = "{count} монеты за {what}", Many = "{count} монет за {what}" } },
        });
        Assert.Equal("1 монета за победу", table.Fill(table.Pick("gold", 1)!, [("count", 1), ("what", "победу")]));
        // Pick chooses the form from the count, here Many, and Fill then writes the same count
        // with the table's grouping, so the two calls need the same number.
        Assert.Equal("12\u00a0500 монет за бой", table.Fill(table.Pick("gold", 12500)!, [("count", 12500), ("what", "бой")]));
        // Four digits stay whole in this language, and a placeholder without a value is left for the reader to see.
        Assert.Equal("3 monety {what}", table.Fill("{count} monety {what}", [("count", 3)]));
        Assert.Equal("9999", table.Number(9999));
        // The sign plays no part in grouping: the limit is held against the number's size, and the
        // minus stays in front.
        Assert.Equal("-1\u00a0234\u00a0567", table.Number(-1234567));
        // A name used twice is listed once, in order of first appearance.
        Assert.Equal(["a", "b"], TextTable.Placeholders("{a} and {b}, {a} again"));
    }

    [Fact]
    public void A_missing_text_falls_back_to_English_then_to_its_key_and_a_change_of_language_refills_keyed_labels()
    {
        // A text can be a plain string or an object of plural forms. The German table below also
        // carries the English source beside each translation.
        Write("en.json", """{ "language": "en", "name": "English", "texts": { "hi": "HELLO", "only.en": "ONLY", "floors": { "one": "{count} floor", "other": "{count} floors" } } }""");
        Write("de.json", """{ "language": "de", "name": "Deutsch", "texts": { "hi": { "en": "HELLO", "text": "HALLO" }, "floors": { "en": "{count} floors", "one": "{count} Etage", "other": "{count} Etagen" } } }""");
        var world = new World();
        var texts = new Texts(folder);
        // The labels find their texts through the world's service, so it has to be in place before
        // Say is called.
        world.SetService(texts);
        // English comes first although de.json sorts before en.json.
        Assert.Equal(["en", "de"], texts.Choices.Select(t => t.Language));

        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(1080, 1920));
        var label = UiFactory.CreateText(world, "Label", canvas.Transform, new Vector2(400, 100), "", 40);
        label.Say("hi");
        var count = UiFactory.CreateText(world, "Count", canvas.Transform, new Vector2(400, 100), "", 40);
        count.SayCount("floors", 1);
        world.RunFrame(1f / 60f);
        Assert.Equal(("HELLO", "1 floor"), (label.Value, count.Value));

        Assert.True(texts.SetLanguage("de"));
        // No frame runs between the switch and this check: changing the language refills keyed
        // labels at once, and the counted one keeps its number.
        Assert.Equal(("HALLO", "1 Etage"), (label.Value, count.Value));
        count.SayCount("floors", 3);
        Assert.Equal("3 Etagen", count.Value);
        Assert.Equal("ONLY", texts.Get("only.en"));
        Assert.Equal("no.such.key", texts.Get("no.such.key"));
        // An unknown language is refused and the current one stays in force.
        Assert.False(texts.SetLanguage("xx"));
        Assert.Equal("de", texts.Language);

        // A label that shows data of its own no longer follows its key.
        label.SayRaw("42");
        texts.SetLanguage("en");
        Assert.Equal("42", label.Value);
    }

    [Theory]
    [InlineData("""{ "language": "de", "texts": { "hi": 5 } }""", "texts.hi")]
    [InlineData("""{ "language": "de", "texts": { "hi": { "txt": "HALLO" } } }""", "texts.hi")]
    [InlineData("""{ "language": "de", "text": { } }""", "text")]
    public void A_damaged_table_names_its_file_and_field(string json, string field)
    {
        // Load takes the path to read and, separately, the name to report. The error must carry
        // the second, which does not reveal the temporary folder.
        var e = Assert.Throws<ContentException>(() => Texts.Load(Path.Combine(Write("de.json", json), "de.json"), "Texts/de.json"));
        Assert.Equal("Texts/de.json", e.File);
        // Compared by its start, so the reported field may point deeper than the entry itself.
        Assert.StartsWith(field, e.Field, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pseudo_language_is_two_fifths_longer_accented_and_keeps_placeholders_and_markup()
    {
        // Four letters times 1.4 is 5.6, rounded up to 6. The two extra letters repeat the word
        // from its start, and A and Y take accents.
        Assert.Equal("PLÅÝPL", TextTable.Stretch("PLAY"));
        var stretched = TextTable.Stretch("LEVEL {number}: <b>go</b>!")!;
        Assert.Contains("{number}", stretched);
        Assert.Contains("<b>", stretched);
        Assert.Contains("</b>", stretched);
        foreach (var word in new[] { "A", "PLAY", "SETTINGS", "Lead your army to victory!" })
        {
            var s = TextTable.Stretch(word)!;
            // The last sample has 21 letters, so at least 29.4 are expected. Rounding up can add
            // less than one letter per word, which puts the upper limit at 29.4 + 5.
            var letters = word.Count(char.IsLetter);
            // Each word is rounded up on its own.
            Assert.InRange(s.Count(char.IsLetter), letters * 1.4 - 0.01, letters * 1.4 + word.Split(' ').Length);
            Assert.DoesNotContain('a', s);
        }
    }

    /// <summary>
    /// The values are given in reverse order of precedence: with all three set, LC_ALL decides.
    /// Encoding and region are dropped where needed, so de_AT finds de and pt_PT finds pt-BR, the
    /// one Portuguese on offer. A language that is not available gives English.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", null, null, "ru")]
    [InlineData("C.UTF-8", null, null, "en")]
    [InlineData("de_AT.UTF-8", null, null, "de")]
    [InlineData("pt_PT.UTF-8", null, null, "pt-BR")]
    [InlineData("pt_BR", null, null, "pt-BR")]
    [InlineData("en_US.UTF-8", "pl_PL.UTF-8", null, "pl")]
    [InlineData("de_DE", "fr_FR", "es_ES", "es")]
    [InlineData("ja_JP.UTF-8", null, null, "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("", "", "", "en")]
    public void The_system_language_is_read_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? lang, string? messages, string? all, string expected)
    {
        var available = new[] { "en", "ru", "de", "fr", "es", "pt-BR", "pl" };
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        // Variables are read through the function passed in, so the result does not depend on the
        // machine that runs the test.
        Assert.Equal(expected, LanguageChoice.FromEnvironment(available, n => env.GetValueOrDefault(n)));
    }
}
