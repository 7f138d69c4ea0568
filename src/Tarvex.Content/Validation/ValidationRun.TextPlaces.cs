using System.Numerics;
using Tarvex.Content.Screens;
using Tarvex.Engine;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    /// <summary>A label that says a text: its box in canvas units for each arrangement of its card, and its font size.</summary>
    private readonly record struct TextPlace(string Where, float FontSize, IReadOnlyList<Vector2> Boxes);

    private Dictionary<string, List<TextPlace>>? textPlaces;

    // Placeholders are filled with long values of their kind, so a text is checked as wide as it gets.
    private static readonly Dictionary<string, string> SampleNumbers = new(StringComparer.Ordinal)
    {
        ["number"] = "88",
        ["pass"] = "8",
        ["level"] = "888",
        ["count"] = "88",
        ["cleared"] = "88",
        ["total"] = "88",
        ["price"] = "8888",
        ["gold"] = "88888",
        ["enemy"] = "888",
        ["army"] = "888",
        ["value"] = "100",
    };

    /// <summary>
    /// Where each key is shown: every screen is built as the game builds it, and each label that says a key (or
    /// names the keys it may say) is taken with its box in every arrangement its card chooses among, which covers
    /// every window size, since a window only picks the arrangement and scales the card as a whole.
    /// </summary>
    private Dictionary<string, List<TextPlace>> TextPlaces()
    {
        if (textPlaces != null) return textPlaces;
        textPlaces = new Dictionary<string, List<TextPlace>>(StringComparer.Ordinal);
        var w = NewWorld();
        foreach (var template in UiKit.CheckedScreens)
        {
            try
            {
                w.Instantiate(template);
            }
            catch (Exception e)
            {
                Add("(screens)", template.Name, $"the screen could not be built to check its texts: {e.GetType().Name}: {e.Message}");
            }
        }
        // A screen may build canvases of its own beside the one it returns (the menus beside the game's).
        foreach (var key in w.FindAll<TextKey>(includeInactive: true))
        {
            {
                var text = key.GetComponent<Text>();
                var rect = key.GetComponent<RectTransform>();
                if (text == null || rect == null) continue;
                var boxes = new List<Vector2> { rect.SizeDelta };
                var fitter = key.GetComponentInParent<AreaFitter>();
                if (fitter != null)
                {
                    foreach (var arrangement in fitter.Arrangements)
                    {
                        foreach (var (placed, _, size) in arrangement.Placements)
                        {
                            if (placed == rect && size is { } s) boxes.Add(s);
                        }
                    }
                }
                var place = new TextPlace(PathIn(key.Transform), text.FontSize, boxes);
                foreach (var k in key.Keys)
                {
                    if (!textPlaces.TryGetValue(k, out var list)) textPlaces[k] = list = new List<TextPlace>();
                    list.Add(place);
                }
            }
        }
        return textPlaces;
    }

    /// <summary>Every form of every text fits each of its places, at the smallest a label may shrink to.</summary>
    private void CheckTextWidths(TextTableFile table, string display)
    {
        var font = FontMetrics.Of(world);
        if (font == null) return;
        var texts = new TextTable(table);
        foreach (var (key, places) in TextPlaces())
        {
            if (!table.Texts.TryGetValue(key, out var entry)) continue;
            foreach (var (_, form) in entry.Forms())
            {
                var shown = texts.Fill(form, Samples(texts, form));
                foreach (var place in places)
                {
                    foreach (var box in place.Boxes)
                    {
                        if (box.X <= 0 || box.Y <= 0) continue;
                        if (TextFit.Fits(font, shown, place.FontSize * TextFit.MinimumScale, box)) continue;
                        var need = TextFit.Measure(font, shown, place.FontSize * TextFit.MinimumScale, box.X);
                        Add(display, key, $"\"{shown.Replace("\n", "\\n", StringComparison.Ordinal)}\" is too wide for its place ({place.Where}): it needs {need.X:0}x{need.Y:0} in a {box.X:0}x{box.Y:0} box even at {TextFit.MinimumScale:0%} of its size");
                        break;
                    }
                }
            }
        }
    }

    private static TextArg[] Samples(TextTable texts, string text)
    {
        var names = TextTable.Placeholders(text);
        var args = new TextArg[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            args[i] = SampleNumbers.TryGetValue(name, out var n) ? (name, n) : name switch
            {
                "name" => (name, texts.Name),
                "version" => (name, "0.00.0-000-g0000000"),
                "skin" => (name, Longest(texts, "skin.")),
                _ => (name, "MMMMMM"),
            };
        }
        return args;
    }

    private static string Longest(TextTable texts, string prefix)
    {
        var longest = "";
        foreach (var (key, entry) in texts.Entries)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && entry.Text is { } t && t.Length > longest.Length) longest = t;
        }
        return longest;
    }

    private static string PathIn(Transform t)
    {
        var parts = new List<string>();
        for (var at = t; at != null; at = at.Parent) parts.Add(at.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
