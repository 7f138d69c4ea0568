using System.Numerics;
using Tarvex.Engine;
using Tarvex.UI;

namespace Tarvex.Game.Tests.Layout;

/// <summary>
/// Reads the interface as the engine laid it out (the same rectangles the hit test and the draw list use) and
/// lists what a player would see as broken: a button that cannot be fully reached, two buttons on top of each
/// other, anything interactive in the banner's strip, HUD pieces that collide, a card under the HUD or out of the
/// window, and text that runs out of its rectangle, its card or the window.
/// </summary>
internal static class LayoutCheck
{
    private const float Tolerance = 1f;

    /// <summary>Adds what is wrong on the screen showing now; <paramref name="expected"/> names buttons that must take a press.</summary>
    public static void Check(World world, string screen, List<string> problems, params string[] expected)
    {
        var at = $"{world.Screen.Width}x{world.Screen.Height} {screen}";
        var window = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        var area = InterfaceArea.For(world);
        var strips = area.ReservedStrips().ToList();

        var buttons = LiveButtons(world);
        foreach (var name in expected)
        {
            if (!buttons.Exists(b => b.Name == name)) problems.Add($"{at}: button '{name}' does not take a press at its centre");
        }
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.WorldRect;
            if (!InterfaceArea.Inside(r, window, Tolerance)) problems.Add($"{at}: button '{b.Name}' {Show(r)} is not inside the window");
            foreach (var s in strips)
            {
                if (InterfaceArea.Overlaps(Shrink(r), s)) problems.Add($"{at}: button '{b.Name}' {Show(r)} meets the banner strip {Show(s)}");
            }
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i].GetComponent<RectTransform>()!.WorldRect;
                var c = buttons[j].GetComponent<RectTransform>()!.WorldRect;
                if (InterfaceArea.Overlaps(Shrink(a), Shrink(c))) problems.Add($"{at}: buttons '{buttons[i].Name}' and '{buttons[j].Name}' overlap");
            }
        }

        var hud = area.ActiveHud.ToList();
        for (var i = 0; i < hud.Count; i++)
        {
            var r = hud[i].Rect.WorldRect;
            if (!InterfaceArea.Inside(r, area.Free, Tolerance)) problems.Add($"{at}: HUD '{hud[i].Name}' {Show(r)} is outside the free area {Show(area.Free)}");
            for (var j = i + 1; j < hud.Count; j++)
            {
                if (InterfaceArea.Overlaps(Shrink(r), Shrink(hud[j].Rect.WorldRect))) problems.Add($"{at}: HUD '{hud[i].Name}' and '{hud[j].Name}' overlap");
            }
        }

        foreach (var fitter in world.FindAll<AreaFitter>())
        {
            var r = fitter.GetComponent<RectTransform>()!.WorldRect;
            var region = area.RegionRect(fitter.Region);
            if (!InterfaceArea.Inside(r, region, Tolerance)) problems.Add($"{at}: card '{fitter.Name}' {Show(r)} is not inside its region {Show(region)}");
            if (fitter.Region is not (InterfaceRegion.Content or InterfaceRegion.Centred)) continue;
            foreach (var h in hud)
            {
                if (InterfaceArea.Overlaps(Shrink(r), h.Rect.WorldRect)) problems.Add($"{at}: card '{fitter.Name}' lies under HUD '{h.Name}'");
            }
        }

        foreach (var text in world.FindAll<Text>())
        {
            if (!text.Enabled || text.DisplayText.Length == 0 || Alpha(text.GameObject) < 0.01f) continue;
            // Labels over the world follow their squads; the framing test keeps those in view.
            if (text.GameObject.GetComponentInParent<PowerText>() != null) continue;
            var rect = text.GetComponent<RectTransform>()!;
            var r = rect.WorldRect;
            if (!InterfaceArea.Inside(r, window, Tolerance)) problems.Add($"{at}: text '{text.DisplayText}' {Show(r)} runs outside the window");
            var card = text.GameObject.GetComponentInParent<AreaFitter>();
            if (card != null && !InterfaceArea.Inside(r, card.GetComponent<RectTransform>()!.WorldRect, Tolerance))
            {
                problems.Add($"{at}: text '{text.DisplayText}' runs outside its card '{card.Name}'");
            }
            var scale = r.Height / MathF.Max(1e-3f, rect.Size.Y);
            var drawn = text.ShownFontSize * scale;
            if (drawn < TextFit.SmallestDrawnSize - 0.01f) problems.Add($"{at}: text '{text.DisplayText}' ({text.Name}) is drawn {drawn:0.0} px tall, under the {TextFit.SmallestDrawnSize:0} px floor");
            // Measured in the interface font where the world has it, at the size the label is drawn (it may shrink a little to fit).
            var font = FontMetrics.Of(world);
            var needed = font != null
                ? TextFit.Measure(font, text.DisplayText, text.ShownFontSize, rect.Size.X)
                : TextExtent.Measure(text.DisplayText, text.FontSize, rect.Size.X);
            if (needed.X > rect.Size.X * 1.02f + 1 || needed.Y > rect.Size.Y * 1.02f + 1)
            {
                problems.Add($"{at}: text '{text.DisplayText}' ({text.Name}) needs {needed.X:0}x{needed.Y:0} in a {rect.Size.X:0}x{rect.Size.Y:0} box at {text.ShownFontSize / text.FontSize:0%} of its size (scale {scale:0.00})");
            }
        }
    }

    /// <summary>Buttons a press can reach now: interactable, and the topmost hit at their centre is theirs.</summary>
    public static List<Button> LiveButtons(World world)
    {
        var events = EventSystem.For(world);
        var hits = new List<UiHit>();
        var live = new List<Button>();
        foreach (var b in world.FindAll<Button>())
        {
            if (!b.IsInteractable()) continue;
            var rect = b.GetComponent<RectTransform>()!;
            events.RaycastAll(rect.WorldCenter, hits);
            if (hits.Count > 0 && hits[0].GameObject.GetComponentInParent<Button>() == b) live.Add(b);
        }
        return live;
    }

    private static float Alpha(GameObject go)
    {
        var a = 1f;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled) a *= g.Alpha;
        }
        return a;
    }

    // Rounded edges and float noise: rectangles that merely touch do not count as meeting.
    private static Rect Shrink(Rect r) => new(r.X + 0.5f, r.Y + 0.5f, MathF.Max(0, r.Width - 1), MathF.Max(0, r.Height - 1));

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}

/// <summary>
/// The room a label needs in the shipped bold font, from its glyphs' advance widths (DejaVu Sans Bold, in ems,
/// over the 1.164 ems from ascender to descender that a font size spans), wrapped at spaces as the painter wraps.
/// </summary>
internal static class TextExtent
{
    public const float LineSpacing = 1.15f;
    private const float EmsPerSize = 1.164f;

    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private static readonly float[] UpperEms =
        [.774f, .762f, .734f, .830f, .683f, .683f, .821f, .837f, .372f, .372f, .775f, .637f, .995f, .837f, .850f, .733f, .850f, .770f, .720f, .682f, .812f, .774f, 1.103f, .771f, .724f, .725f];
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private static readonly float[] LowerEms =
        [.675f, .716f, .593f, .716f, .678f, .435f, .716f, .712f, .343f, .343f, .665f, .343f, 1.042f, .712f, .687f, .716f, .716f, .493f, .595f, .478f, .712f, .652f, .924f, .645f, .652f, .582f];

    public static float Advance(char c)
    {
        var ems = c switch
        {
            >= 'A' and <= 'Z' => UpperEms[Upper.IndexOf(c)],
            >= 'a' and <= 'z' => LowerEms[Lower.IndexOf(c)],
            >= '0' and <= '9' => .696f,
            ' ' => .348f,
            '!' => .438f,
            '%' => 1.002f,
            '/' => .365f,
            '?' => .580f,
            ':' or '.' or ',' => .380f,
            '-' => .415f,
            '\'' => .331f,
            '=' or '+' or '×' or '÷' => .838f,
            _ => .80f,
        };
        return ems / EmsPerSize;
    }

    public static Vector2 Measure(string text, float size, float maxWidth)
    {
        var lines = 0;
        var widest = 0f;
        var space = Advance(' ') * size;
        foreach (var paragraph in text.Split('\n'))
        {
            lines++;
            var x = 0f;
            foreach (var word in paragraph.Split(' '))
            {
                var w = word.Sum(Advance) * size;
                if (x > 0 && x + space + w > maxWidth)
                {
                    widest = MathF.Max(widest, x);
                    lines++;
                    x = w;
                    continue;
                }
                x += (x > 0 ? space : 0f) + w;
            }
            widest = MathF.Max(widest, x);
        }
        return new Vector2(widest, size * (1 + LineSpacing * (lines - 1)));
    }
}
