namespace Tarvex.Engine;

/// <summary>The language the system asks for, matched against the languages the game has.</summary>
public static class LanguageChoice
{
    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set (the order the C library reads them in for messages),
    /// matched to <paramref name="available"/>: "pt_BR.UTF-8" finds "pt-BR", "de_AT" finds "de", "ru" finds "ru".
    /// The C locale, a language the game lacks, or nothing set gives English.
    /// </summary>
    public static string FromEnvironment(IEnumerable<string> available, Func<string, string?> variable)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return Match(value, available) ?? Texts.English;
        }
        return Texts.English;
    }

    /// <summary>The available language a locale name ("fr_CA.UTF-8@euro") means, or null.</summary>
    public static string? Match(string locale, IEnumerable<string> available)
    {
        var cut = locale.IndexOfAny(['.', '@']);
        var name = (cut < 0 ? locale : locale[..cut]).Replace('_', '-').Trim();
        if (name.Length == 0 || name is "C" or "POSIX") return null;
        var dash = name.IndexOf('-');
        var language = dash < 0 ? name : name[..dash];
        string? sameLanguage = null;
        foreach (var code in available)
        {
            if (string.Equals(code, name, StringComparison.OrdinalIgnoreCase)) return code;
            var codeDash = code.IndexOf('-');
            var codeLanguage = codeDash < 0 ? code : code[..codeDash];
            if (sameLanguage == null && string.Equals(codeLanguage, language, StringComparison.OrdinalIgnoreCase)) sameLanguage = code;
        }
        return sameLanguage;
    }
}
