/*
 * Checks the text tables, one per language. Every table is loaded, compared with its file name and
 * measured for width. After that the English table is checked as the reference, including a key
 * for each named level, while any other table is compared with English key by key: missing and
 * surplus keys, plural forms and placeholders. EnglishTexts reads the reference once per run and
 * shares it among the translations.
 */
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    private TextTableFile? englishTexts;
    /// <summary>
    /// Kept apart from the table because null is also a result: without the flag, a missing or
    /// broken English table would be read again for each translation.
    /// </summary>
    private bool englishTextsRead;

    /// <summary>The English table every other table is checked against; null when it does not load (reported where it is).</summary>
    private TextTableFile? EnglishTexts()
    {
        if (englishTextsRead) return englishTexts;
        // Set before the read, so that every way out below, the missing file and the failed load
        // included, is remembered.
        englishTextsRead = true;
        var full = Path.Combine(root, Texts.Folder, Texts.English + ".json");
        if (!File.Exists(full)) return null;
        try
        {
            englishTexts = Texts.Load(full, Display(full));
        }
        catch (ContentException)
        {
            // Told when the English table itself is checked.
        }
        return englishTexts;
    }

    private void CheckTexts(string full, string display)
    {
        TextTableFile table;
        try
        {
            table = Texts.Load(full, display);
        }
        catch (ContentException e)
        {
            Add(e.File, e.Field, e.Problem);
            return;
        }
        // The comparison is exact and case-sensitive: a table in de.json has to give its language
        // as "de".
        var code = Path.GetFileNameWithoutExtension(full);
        if (table.Language != code) Add(display, "language", $"says '{table.Language}', but the game finds this table as '{code}' by its file name");
        if (table.Name.Length == 0) Add(display, "name", "is missing; the settings card shows the language by it");
        // Runs before the branch below, so the English table is measured too.
        CheckTextWidths(table, display);
        if (code == Texts.English)
        {
            CheckEnglishTexts(table, display);
            return;
        }
        var english = EnglishTexts();
        if (english == null)
        {
            Add(display, "(file)", $"there is no {Texts.Folder}/{Texts.English}.json that loads to check it against");
            return;
        }
        // The keys are compared both ways: this loop finds those the translation lacks, the next
        // one those English does not have.
        foreach (var (key, en) in english.Texts)
        {
            if (!table.Texts.TryGetValue(key, out var entry))
            {
                Add(display, key, $"missing: add it with the English text as \"en\" ({Quote(Reference(en))}) and its translation");
                continue;
            }
            CheckTranslation(display, key, table.Language, en, entry);
        }
        foreach (var key in table.Texts.Keys)
        {
            if (!english.Texts.ContainsKey(key)) Add(display, key, $"is not in {Texts.Folder}/{Texts.English}.json, so nothing asks for it: remove it, or add it there first");
        }
    }

    private void CheckEnglishTexts(TextTableFile table, string display)
    {
        foreach (var (key, entry) in table.Texts)
        {
            if (entry.En != null) Add(display, key, "the English table is the reference itself: write the text as a plain string, without \"en\"");
            CheckForms(display, key, Texts.English, entry, requireText: true);
        }
        // A level's name is looked up by a key made from the English name its file gives.
        foreach (var name in Templates.Names.Order(StringComparer.Ordinal))
        {
            // Names are walked in ordinal order, which keeps the faults in the same order from run
            // to run. Templates that are not levels, and levels with an empty name, need no key.
            if (!Templates.TryGet(name, out var t) || t is not LevelTemplate level || level.Level.Name.Length == 0) continue;
            var key = LevelTitle.NameKey(level.Level.Name);
            if (!table.Texts.ContainsKey(key)) Add(display, key, $"missing: the name of {level.File}; add \"{key}\": {Quote(level.Level.Name)}");
        }
    }

    private void CheckTranslation(string display, string key, string language, TextEntry en, TextEntry entry)
    {
        var forms = entry.Forms().ToList();
        // No translation yet: the English text is shown until a translator fills it in.
        if (forms.Count == 0) return;
        // Plain and plural entries cannot be compared form by form, so a mismatch is reported
        // alone and the remaining checks are skipped.
        if (en.IsPlural != entry.IsPlural)
        {
            Add(display, key, en.IsPlural
                ? $"the English text depends on a count: give the forms {string.Join(", ", PluralRules.FormsOf(language).Select(FormName))} instead of \"text\""
                : "the English text does not depend on a count: give it as \"text\", without plural forms");
            return;
        }
        CheckForms(display, key, language, entry, requireText: false);
        // Both sets are unions over all forms, so a placeholder counts as given when a single
        // plural form holds it.
        var expected = Placeholders(en);
        var given = Placeholders(entry);
        foreach (var name in given)
        {
            if (!expected.Contains(name)) Add(display, key, $"{{{name}}} is not a placeholder of the English text, so it would show as written");
        }
        foreach (var name in expected)
        {
            // A plural form may say its count in words ("the only level").
            if (!given.Contains(name) && !(entry.IsPlural && name == "count")) Add(display, key, $"drops the placeholder {{{name}}} that the English text fills in");
        }
    }

    /// <summary>A plural text holds every form its language needs, and a plain one its text.</summary>
    private void CheckForms(string display, string key, string language, TextEntry entry, bool requireText)
    {
        if (!entry.IsPlural)
        {
            // Only the English table has to have a text.
            if (entry.Text == null && requireText) Add(display, key, "has no text");
            return;
        }
        if (entry.Text != null) Add(display, key, "holds both \"text\" and plural forms: keep only the forms");
        var needed = PluralRules.FormsOf(language);
        foreach (var form in needed)
        {
            if (entry.Form(form) == null) Add(display, key, $"needs its \"{FormName(form)}\" form: this language's counts take {string.Join(", ", needed.Select(FormName))}");
        }
        // The reverse of the loop above: if a language takes only "one" and "other", a "few" form
        // is reported, since no count would ever select it.
        foreach (PluralForm form in Enum.GetValues<PluralForm>())
        {
            if (!needed.Contains(form) && entry.Form(form) != null) Add(display, key, $"has a \"{FormName(form)}\" form, which no count takes in this language");
        }
    }

    private static HashSet<string> Placeholders(TextEntry entry)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, value) in entry.Forms()) names.UnionWith(TextTable.Placeholders(value));
        return names;
    }

    /// <summary>
    /// Picks one text to quote for the translator: the plain one, else the "other" form, else
    /// "one", else nothing.
    /// </summary>
    private static string Reference(TextEntry en) => en.Text ?? en.Other ?? en.One ?? "";

    private static string FormName(PluralForm form) => form.ToString().ToLowerInvariant();

    /// <summary>
    /// Line breaks are written as \n so that a fault stays on one line of the output.
    /// </summary>
    private static string Quote(string text) => "\"" + text.Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
}
