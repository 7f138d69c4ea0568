using System.Text;

namespace Tarvex.Engine;

/// <summary>One language's texts, read from its table, and how that language writes numbers and plurals.</summary>
public sealed class TextTable
{
    /// <summary>The code of the pseudo-language made from English for tests: every text longer and accented.</summary>
    public const string PseudoLanguage = "qps";

    private readonly Dictionary<string, TextEntry> entries;

    public TextTable(TextTableFile file)
    {
        Language = file.Language;
        Name = file.Name.Length > 0 ? file.Name : file.Language;
        Numbers = file.Numbers ?? new NumberStyle();
        entries = new Dictionary<string, TextEntry>(file.Texts, StringComparer.Ordinal);
    }

    public string Language { get; }

    /// <summary>The language's own name.</summary>
    public string Name { get; }

    public NumberStyle Numbers { get; }

    public IReadOnlyDictionary<string, TextEntry> Entries => entries;

    public TextEntry? Find(string key) => entries.TryGetValue(key, out var e) ? e : null;

    /// <summary>The form of <paramref name="key"/> for <paramref name="count"/>, or its only form; null when the table lacks it.</summary>
    public string? Pick(string key, long? count)
    {
        if (!entries.TryGetValue(key, out var e)) return null;
        if (e.IsPlural && count is long n) return e.Form(PluralRules.For(Language, n)) ?? e.Other ?? e.Text;
        return e.Text ?? e.Other ?? e.One;
    }

    /// <summary>A whole number as this language writes it inside a text.</summary>
    public string Number(long n)
    {
        var digits = Math.Abs(n).ToString(global::System.Globalization.CultureInfo.InvariantCulture);
        var sign = n < 0 ? "-" : "";
        if (Numbers.Group.Length == 0 || Math.Abs(n) < Math.Max(1000, Numbers.GroupFrom)) return sign + digits;
        var b = new StringBuilder(sign, digits.Length + digits.Length / 3 * Numbers.Group.Length + 1);
        for (var i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) b.Append(Numbers.Group);
            b.Append(digits[i]);
        }
        return b.ToString();
    }

    /// <summary>Fills each <c>{name}</c> with its argument; a placeholder without one stays as written.</summary>
    public string Fill(string template, ReadOnlySpan<TextArg> args)
    {
        if (template.IndexOf('{') < 0) return template;
        var b = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            var close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                b.Append(template, i, template.Length - i);
                break;
            }
            b.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            var found = false;
            foreach (var a in args)
            {
                if (!name.SequenceEqual(a.Name)) continue;
                b.Append(a.Text ?? Number(a.Number));
                found = true;
                break;
            }
            if (!found) b.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return b.ToString();
    }

    /// <summary>The placeholder names a text uses, in order, each once.</summary>
    public static List<string> Placeholders(string text)
    {
        var names = new List<string>();
        var i = 0;
        while (true)
        {
            var open = text.IndexOf('{', i);
            if (open < 0) break;
            var close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            var name = text[(open + 1)..close];
            if (!names.Contains(name)) names.Add(name);
            i = close + 1;
        }
        return names;
    }

    /// <summary>
    /// The pseudo-language: every English text with its letters accented and each word 40 % longer, so a test
    /// run in it shows any label that has no room for a longer language, or that was never put in a table.
    /// </summary>
    public static TextTable Pseudo(TextTable english)
    {
        var file = new TextTableFile { Language = PseudoLanguage, Name = "Pšéúdö", Numbers = new NumberStyle { Group = " ", GroupFrom = 1000 } };
        foreach (var (key, e) in english.Entries)
        {
            file.Texts[key] = new TextEntry
            {
                Text = Stretch(e.Text),
                One = Stretch(e.One),
                Other = Stretch(e.Other),
            };
        }
        return new TextTable(file);
    }

    private const string Plain = "AaCcEeIiNnOoSsUuYyZz";
    private const string Accented = "ÅåÇçÉéÎîÑñÖöŠšÜüÝýŽž";

    /// <summary>Accents each letter and lengthens each word by 40 % (rounded up), leaving placeholders and markup alone.</summary>
    public static string? Stretch(string? text)
    {
        if (text == null) return null;
        var b = new StringBuilder(text.Length * 3 / 2 + 4);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c is '{' or '<')
            {
                var end = text.IndexOf(c == '{' ? '}' : '>', i);
                if (end < 0) end = text.Length - 1;
                b.Append(text, i, end - i + 1);
                i = end + 1;
                continue;
            }
            if (!char.IsLetter(c))
            {
                b.Append(c);
                i++;
                continue;
            }
            var start = i;
            while (i < text.Length && char.IsLetter(text[i])) i++;
            var word = text.AsSpan(start, i - start);
            foreach (var w in word) b.Append(Accent(w));
            // The longer word repeats its own letters, so it reads as one word and wraps as one.
            var extra = (word.Length * 2 + 4) / 5;
            for (var k = 0; k < extra; k++) b.Append(Accent(word[k % word.Length]));
        }
        return b.ToString();
    }

    private static char Accent(char c)
    {
        var at = Plain.IndexOf(c);
        return at < 0 ? c : Accented[at];
    }
}
