namespace Tarvex.Engine;

/// <summary>The plural forms a language's texts may hold; which one a count takes is the language's rule.</summary>
public enum PluralForm
{
    One,
    Few,
    Many,
    Other,
}

/// <summary>Which plural form a whole number takes in each language the game speaks.</summary>
public static class PluralRules
{
    public static PluralForm For(string language, long n)
    {
        n = Math.Abs(n);
        switch (BaseLanguage(language))
        {
            case "ru":
                // 1, 21, 101 ... take "one"; 2-4, 22-24 ... "few"; the rest, 11-14 included, "many".
                if (n % 10 == 1 && n % 100 != 11) return PluralForm.One;
                if (n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14) return PluralForm.Few;
                return PluralForm.Many;
            case "pl":
                // Only 1 itself is "one": 21 is "many" in Polish, unlike Russian.
                if (n == 1) return PluralForm.One;
                if (n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14) return PluralForm.Few;
                return PluralForm.Many;
            case "fr":
            case "pt":
                // Zero is singular here: "0 étage", "0 andar".
                return n <= 1 ? PluralForm.One : PluralForm.Other;
            default:
                return n == 1 ? PluralForm.One : PluralForm.Other;
        }
    }

    /// <summary>The forms a language's plural texts must hold.</summary>
    public static IReadOnlyList<PluralForm> FormsOf(string language) => BaseLanguage(language) switch
    {
        "ru" or "pl" => [PluralForm.One, PluralForm.Few, PluralForm.Many],
        _ => [PluralForm.One, PluralForm.Other],
    };

    private static string BaseLanguage(string language)
    {
        var dash = language.IndexOf('-');
        return dash < 0 ? language : language[..dash];
    }
}
