namespace Tarvex.Engine;

/// <summary>
/// The world's texts: every language's table under content/Texts, the language shown now, and the lookups the
/// screens make. A text missing from the current language falls back to English, then to its key, so a gap in a
/// table shows as words (and is logged once) rather than as nothing.
/// </summary>
public sealed class Texts
{
    public const string Folder = "Texts";
    public const string English = "en";

    private readonly Dictionary<string, TextTable> tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly Log? log;
    private TextTable current;
    private TextTable english;

    /// <summary>Tables found in <paramref name="folder"/> (null or missing: English keys only); a table that does not load is logged and left out.</summary>
    public Texts(string? folder, Log? log = null)
    {
        this.log = log;
        if (folder != null && Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var full in files)
            {
                try
                {
                    var table = new TextTable(Load(full, Folder + "/" + Path.GetFileName(full)));
                    tables[table.Language] = table;
                }
                catch (ContentException e)
                {
                    log?.Warning($"texts: {e.Message}");
                }
            }
        }
        english = tables.TryGetValue(English, out var en) ? en : new TextTable(new TextTableFile { Language = English, Name = "English" });
        tables[English] = english;
        tables[TextTable.PseudoLanguage] = TextTable.Pseudo(english);
        current = english;
    }

    /// <summary>Reads one table file, with the file's own faults in the author's words.</summary>
    public static TextTableFile Load(string fullPath, string displayName)
    {
        var file = Resources.ReadJsonFile(fullPath, displayName, TextJsonContext.Default.TextTableFile);
        if (file.Texts == null) throw new ContentException(displayName, "texts", "is missing; it is required");
        return file;
    }

    /// <summary>The world's texts, from the content root's Texts folder on first use.</summary>
    public static Texts For(World world) =>
        world.GetService(static w => new Texts(Path.Combine(w.Resources.ContentRoot, Folder), w.Log));

    /// <summary>The language to show while the player has chosen none: the system's, as the host found it.</summary>
    public string SystemLanguage { get; set; } = English;

    /// <summary>The language shown now.</summary>
    public string Language => current.Language;

    public TextTable Current => current;

    public TextTable EnglishTable => english;

    /// <summary>The languages a player may choose, English first, then by code; the pseudo-language is not among them.</summary>
    public IReadOnlyList<TextTable> Choices =>
        tables.Values.Where(static t => t.Language != TextTable.PseudoLanguage)
            .OrderBy(static t => t.Language == English ? 0 : 1).ThenBy(static t => t.Language, StringComparer.Ordinal).ToList();

    public bool Has(string language) => tables.ContainsKey(language);

    public TextTable? Table(string language) => tables.TryGetValue(language, out var t) ? t : null;

    /// <summary>Raised after the language changed, so every label shown can say its text again.</summary>
    public GameEvent Changed { get; } = new();

    /// <summary>Shows <paramref name="language"/> from now on; an unknown one is ignored. Returns whether it is shown now.</summary>
    public bool SetLanguage(string language)
    {
        if (!tables.TryGetValue(language, out var table)) return false;
        if (table == current) return true;
        current = table;
        Changed.Raise();
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language, its placeholders filled.</summary>
    public string Get(string key, params ReadOnlySpan<TextArg> args) => current.Fill(Pick(key, null), args);

    /// <summary>The form of <paramref name="key"/> that <paramref name="count"/> takes, with <c>{count}</c> and the rest filled.</summary>
    public string Count(string key, long count, params ReadOnlySpan<TextArg> args)
    {
        var text = Pick(key, count);
        var all = new TextArg[args.Length + 1];
        all[0] = new TextArg("count", null, count);
        args.CopyTo(all.AsSpan(1));
        return current.Fill(text, all);
    }

    /// <summary>The text of <paramref name="key"/> if some table has it (the current language's, else English's); else <paramref name="fallback"/>, unreported.</summary>
    public string GetOr(string key, string fallback) => current.Pick(key, null) ?? english.Pick(key, null) ?? fallback;

    /// <summary>A whole number as the current language writes it.</summary>
    public string Number(long n) => current.Number(n);

    private string Pick(string key, long? count)
    {
        var text = current.Pick(key, count);
        if (text != null) return text;
        if (reported.Add(current.Language + "/" + key)) log?.Warning($"texts: '{key}' is not in the {current.Language} table");
        return english.Pick(key, count) ?? key;
    }
}
