/*
 * Builds a command whose action runs one loop over the level numbers, printing each level as soon
 * as it is made and keeping four values of it in a list. Only after the loop, and only if a file
 * was asked for, does that list become an SVG drawing, so text and picture come from the same made
 * levels. The drawing puts two scales on one plot area: measures on the left, targets on the
 * right. Bar colours and the legend both go through one lookup in the list of made modes, which
 * keeps them in step.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using Tarvex.Content.Levels;
using Tarvex.Enums;
using Tarvex.Levels.Making;

namespace Tarvex.App;

/// <summary>
/// <c>tarvex curve [--seed N] [--levels N] [--svg FILE]</c>: makes the first endless levels of a seed and prints,
/// per level, its target difficulty and the difficulty the solver measures on it; <c>--svg</c> draws both.
/// </summary>
public static class CurveCommand
{
    public static Command Create()
    {
        var seed = new Option<ulong>("--seed") { Description = "The player's seed.", DefaultValueFactory = _ => 1 };
        var levels = new Option<int>("--levels") { Description = "How many endless levels, 1 to 1000.", DefaultValueFactory = _ => 100 };
        // The range is checked while the command line is parsed, so the action starts with at
        // least one level; the drawing relies on that, because taking the maximum of an empty list
        // throws.
        levels.Validators.Add(r =>
        {
            var n = r.GetValueOrDefault<int>();
            if (n < 1 || n > 1000) r.AddError($"--levels must be from 1 to 1000, not {n}");
        });
        var svg = new Option<string?>("--svg") { Description = "Also draw the curve into this SVG file." };
        var command = new Command("curve", "Print the difficulty of the first endless levels, as targeted and as the solver measures it.") { seed, levels, svg };
        command.SetAction(result =>
        {
            var points = new List<(int Level, int Target, int Measure, GameMode Mode)>();
            for (var n = 1; n <= result.GetValue(levels); n++)
            {
                var made = EndlessLevels.Make(result.GetValue(seed), n, LevelModes.Shipped);
                points.Add((n, EndlessLevels.DifficultyAt(n), made.Measure, made.Level.Mode));
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {n} {made.Level.Mode} difficulty {EndlessLevels.DifficultyAt(n)} measure {made.Measure} margin {made.Verdict.Margin} battles {made.Verdict.WinningLine!.Count(m => m.Kind == Tarvex.Levels.Solving.MoveKind.Fight)} traps {DifficultyMeasure.Traps(made.Verdict.Model, made.Verdict.WinningLine!)} start {made.Level.Player.Power} '{made.Level.Name}'"));
            }
            // An existing file is overwritten. The encoding is UTF-8 without a byte order mark.
            if (result.GetValue(svg) is string file) File.WriteAllText(file, Svg(points, result.GetValue(seed)), new UTF8Encoding(false));
            return 0;
        });
        return command;
    }

    // One colour per mode that is made, by its place in the list: blue towers, green maps.
    private static readonly (string Name, string Rgb)[] Palette = [("blue", "#4a7fd6"), ("green", "#5bb55b"), ("orange", "#e08a2c"), ("purple", "#8e5bb5")];

    /// <summary>
    /// The mode's index in the made list picks the colour, so reordering that list recolours the
    /// chart. The index wraps: a fifth mode, index 4, would be blue again. A mode absent from the
    /// list gets grey.
    /// </summary>
    private static (string Name, string Rgb) ColourOf(GameMode mode)
    {
        var made = LevelModes.Shipped.Made;
        for (var i = 0; i < made.Count; i++)
        {
            if (made[i].Mode == mode) return Palette[i % Palette.Length];
        }
        return ("grey", "#999999");
    }

    /// <summary>Bars for the measure (a colour per mode), a line for the target difficulty (right scale).</summary>
    private static string Svg(List<(int Level, int Target, int Measure, GameMode Mode)> points, ulong seed)
    {
        // Pixels. Each level takes 9 across, so 100 levels give a width of 50 + 900 + 60 = 1010.
        const int left = 50, top = 30, height = 230, barStep = 9;
        var width = left + points.Count * barStep + 60;
        // Rounds the largest measure up to a multiple of ten: 43 becomes 52 / 10 * 10 = 50, while
        // 40 stays 40. The minimum of 10 keeps the divisions below from dividing by zero.
        var maxMeasure = Math.Max(10, (points.Max(p => p.Measure) + 9) / 10 * 10);
        var sb = new StringBuilder();
        // Invariant format matters here: a decimal comma would break the coordinates, above all
        // the comma-separated pairs of the polyline.
        string F(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{top + height + 50}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        sb.Append(CultureInfo.InvariantCulture, $"<rect width=\"{width}\" height=\"{top + height + 50}\" fill=\"white\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"16\" font-size=\"13\">Endless levels of seed {seed}: the solver's measured difficulty (bars: {Legend()}) and the target difficulty (line, right scale)</text>\n");
        for (var g = 0; g <= maxMeasure; g += 20)
        {
            // SVG's y grows downwards, so values are subtracted from the baseline at 260. With a
            // maximum of 50, g = 20 lies at 260 - 92 = 168. The cast prevents integer division,
            // which would give 0 for every g below the maximum.
            var y = top + height - (double)g / maxMeasure * height;
            sb.Append(CultureInfo.InvariantCulture, $"<line x1=\"{left}\" y1=\"{F(y)}\" x2=\"{left + points.Count * barStep}\" y2=\"{F(y)}\" stroke=\"#ddd\"/>\n");
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{left - 4}\" y=\"{F(y + 4)}\" text-anchor=\"end\">{g}</text>\n");
        }
        // The right scale runs from 0 to the maximum difficulty over the same height, independent
        // of the measures, so a bar and the line meeting at one height does not mean equal
        // numbers.
        for (var d = 0; d <= LevelMaker.MaxDifficulty; d += 2)
        {
            var y = top + height - (double)d / LevelMaker.MaxDifficulty * height;
            sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{left + points.Count * barStep + 6}\" y=\"{F(y + 4)}\" fill=\"#c0392b\">{d}</text>\n");
        }
        // Collects the target points during the bar loop but is written after it, since SVG paints
        // in document order and the line must lie over the bars.
        var line = new StringBuilder();
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var x = left + i * barStep;
            var h = (double)p.Measure / maxMeasure * height;
            var colour = ColourOf(p.Mode).Rgb;
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x + 1}\" y=\"{F(top + height - h)}\" width=\"{barStep - 2}\" height=\"{F(h)}\" fill=\"{colour}\"/>\n");
            if (p.Level % 10 == 0 || p.Level == 1) sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(x + barStep / 2.0)}\" y=\"{top + height + 14}\" text-anchor=\"middle\">{p.Level}</text>\n");
            var ty = top + height - (double)p.Target / LevelMaker.MaxDifficulty * height;
            // The point sits at the middle of the level's 9-pixel slot, 4.5 from its left edge, in
            // line with the bar and its label.
            line.Append(i == 0 ? "" : " ").Append(F(x + barStep / 2.0)).Append(',').Append(F(ty));
        }
        sb.Append(CultureInfo.InvariantCulture, $"<polyline points=\"{line}\" fill=\"none\" stroke=\"#c0392b\" stroke-width=\"1.5\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{left}\" y=\"{top + height + 34}\">endless level</text>\n");
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static string Legend() => string.Join(", ", LevelModes.Shipped.Made.Select(m => $"{ColourOf(m.Mode).Name} {m.Mode}"));
}
