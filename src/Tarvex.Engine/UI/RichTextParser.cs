using System.Text;

namespace Tarvex.Engine;

/// <summary>
/// Turns label markup into styled runs. Understands <c>&lt;b&gt;…&lt;/b&gt;</c> and
/// <c>&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;</c> (or a colour name, quoted or not), nested. A tag that is not
/// one of these, is malformed, or has no partner is kept as plain text, so a stray bracket never swallows
/// the words around it.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = new Color(1f, 0.647f, 0f),
        ["purple"] = new Color(0.627f, 0.125f, 0.941f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f),
        ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
    };

    private enum TagKind { OpenBold, CloseBold, OpenColor, CloseColor }

    private struct Tag
    {
        public int Start;
        public int End; // exclusive
        public TagKind Kind;
        public Color Color;
        public bool Matched;
    }

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the styled runs of <paramref name="markup"/>.</summary>
    public static void Parse(string markup, List<TextRun> runs)
    {
        runs.Clear();
        if (markup.Length == 0) return;

        var tags = new List<Tag>();
        FindTags(markup, tags);
        MatchPairs(tags);

        var text = new StringBuilder();
        var boldDepth = 0;
        var colors = new List<Color>();
        var at = 0;
        foreach (var tag in tags)
        {
            if (!tag.Matched) continue;
            text.Append(markup, at, tag.Start - at);
            at = tag.End;
            var bold = boldDepth > 0;
            Color? color = colors.Count > 0 ? colors[^1] : null;
            switch (tag.Kind)
            {
                case TagKind.OpenBold: boldDepth++; break;
                case TagKind.CloseBold: boldDepth--; break;
                case TagKind.OpenColor: colors.Add(tag.Color); break;
                case TagKind.CloseColor: colors.RemoveAt(colors.Count - 1); break;
            }
            Flush(runs, text, bold, color);
        }
        text.Append(markup, at, markup.Length - at);
        Flush(runs, text, boldDepth > 0, colors.Count > 0 ? colors[^1] : null);
    }

    /// <summary>The runs of <paramref name="markup"/> as a new list.</summary>
    public static List<TextRun> Parse(string markup)
    {
        var runs = new List<TextRun>();
        Parse(markup, runs);
        return runs;
    }

    private static void Flush(List<TextRun> runs, StringBuilder text, bool bold, Color? color)
    {
        if (text.Length == 0) return;
        if (runs.Count > 0 && runs[^1].Bold == bold && runs[^1].Color == color)
        {
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        }
        else
        {
            runs.Add(new TextRun(text.ToString(), bold, color));
        }
        text.Clear();
    }

    private static void FindTags(string s, List<Tag> tags)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '<') continue;
            var close = s.IndexOf('>', i + 1);
            if (close < 0) return;
            // A '<' inside the candidate means the first one was plain text.
            var inner = s.AsSpan(i + 1, close - i - 1);
            if (inner.Contains('<')) continue;
            if (TryReadTag(inner, out var kind, out var color))
            {
                tags.Add(new Tag { Start = i, End = close + 1, Kind = kind, Color = color });
                i = close;
            }
        }
    }

    private static bool TryReadTag(ReadOnlySpan<char> inner, out TagKind kind, out Color color)
    {
        color = default;
        kind = default;
        if (inner.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.OpenBold; return true; }
        if (inner.Equals("/b", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.CloseBold; return true; }
        if (inner.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.CloseColor; return true; }
        const string prefix = "color=";
        if (!inner.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        var value = inner[prefix.Length..];
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length == 0) return false;
        kind = TagKind.OpenColor;
        if (value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        return NamedColors.TryGetValue(value.ToString(), out color);
    }

    // Pairs each closing tag with the innermost open tag of its kind; a closing tag that meets a different
    // open tag first is plain text (crossed tags), and so is every opening tag left without a partner.
    private static void MatchPairs(List<Tag> tags)
    {
        var open = new Stack<int>();
        for (var i = 0; i < tags.Count; i++)
        {
            var kind = tags[i].Kind;
            if (kind is TagKind.OpenBold or TagKind.OpenColor)
            {
                open.Push(i);
                continue;
            }
            var wanted = kind == TagKind.CloseBold ? TagKind.OpenBold : TagKind.OpenColor;
            if (open.Count == 0 || tags[open.Peek()].Kind != wanted) continue;
            var o = open.Pop();
            tags[o] = tags[o] with { Matched = true };
            tags[i] = tags[i] with { Matched = true };
        }
    }
}
