using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Tarvex.Engine;

/// <summary>
/// Turns the JSON binder's faults into words an author acts on, with the field as a plain path
/// ("items[0].power", "(root)") and the line the reader got to; the binder's own wording names runtime
/// types that mean nothing in a level file.
/// </summary>
public static partial class JsonFaults
{
    public static ContentException ToContent(JsonException e, string file) => new(file, Field(e), Problem(e));

    /// <summary>"$.items[0]" as "items[0]"; the whole file as "(root)".</summary>
    public static string Field(JsonException e) => PlainPath(e.Path);

    public static string PlainPath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(root)";
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.StartsWith('$') ? path[1..] : path;
    }

    public static string Problem(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        var problem = Reword(message);
        return e.LineNumber is long line ? $"{problem} (read up to line {line + 1})" : problem;
    }

    private static string Reword(string message)
    {
        var m = Unmapped().Match(message);
        if (m.Success) return $"'{m.Groups[1].Value}' is not a member here; check its spelling";
        if (message.Contains("doesn't allow null values", StringComparison.Ordinal)) return "must not be null";
        m = Converted().Match(message);
        if (m.Success)
        {
            return m.Groups[1].Value.TrimEnd('.') switch
            {
                "System.Int32" or "System.Int64" => "needs a whole number (up to 2147483647)",
                "System.Single" or "System.Double" => "needs a number",
                "System.Boolean" => "needs true or false",
                "System.String" => "needs a text in double quotes",
                var t when t.EndsWith("[]", StringComparison.Ordinal) => "needs a list in [ ]",
                _ => "needs an object in { }",
            };
        }
        return message;
    }

    [GeneratedRegex(@"^The JSON property '([^']*)' could not be mapped")]
    private static partial Regex Unmapped();

    [GeneratedRegex(@"^The JSON value could not be converted to ([\w\.\[\]`]+)")]
    private static partial Regex Converted();

    /// <summary>
    /// Required members the binder found missing, each as its own field: "items[0]" missing 'units' is
    /// "items[0].units".
    /// </summary>
    public static bool TryMissing(JsonException e, out string field)
    {
        field = "";
        var m = Missing().Match(e.Message);
        if (!m.Success) return false;
        var at = PlainPath(e.Path);
        field = at == "(root)" ? m.Groups[1].Value : at + "." + m.Groups[1].Value;
        return true;
    }

    [GeneratedRegex(@"missing required properties including: '([^']*)'")]
    private static partial Regex Missing();

    /// <summary>A type's name in words: "UnitType" reads "unit type".</summary>
    internal static string Words(string name) => UpperInside().Replace(name, m => " " + m.Value).ToLowerInvariant();

    [GeneratedRegex(@"(?<=[a-z])[A-Z]")]
    private static partial Regex UpperInside();
}
