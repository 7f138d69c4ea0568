using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// A text label over the element's rectangle. With <see cref="RichText"/> on, markup in <see cref="Value"/> is
/// parsed into <see cref="Runs"/> once per change of the value; the backend paints the runs. Disabling the
/// component hides the label and keeps its value. Labels let the pointer through unless
/// <see cref="Graphic.RaycastTarget"/> is set, so a label floating over the world never blocks a tap on it.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = new();
    private string value = "";
    private bool richText = true;
    private bool dirty = true;
    private string plain = "";

    /// <summary>The label's text, markup included.</summary>
    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (string.Equals(this.value, value, StringComparison.Ordinal)) return;
            this.value = value;
            dirty = true;
        }
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 36;

    /// <summary>
    /// Draws the text smaller (down to <see cref="TextFit.MinimumScale"/> of <see cref="FontSize"/>) when it does not
    /// fit the label's rectangle at its size, measured in the world's interface font; on by default, so a longer
    /// language fits its buttons.
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    // PERF: the fit is worked out when the text, its size, its box or its scale on screen changes, not every frame.
    private string? fittedText;
    private float fittedSize = -1f, fittedScale = -1f, fitted;
    private Vector2 fittedBox;
    private RectTransform? rect;

    /// <summary>
    /// The glyph height the label is drawn at: <see cref="FontSize"/>, or less where the text needs it to fit, and
    /// never less than <see cref="TextFit.SmallestDrawnSize"/> pixels on screen, so a small window shrinks the
    /// interface but not its words below what a player can read.
    /// </summary>
    public float ShownFontSize
    {
        get
        {
            var font = FontMetrics.Of(World);
            rect ??= GetComponent<RectTransform>();
            var scale = PixelsPerUnit;
            if (!ShrinkToFit || font == null || rect == null) return TextFit.Floored(FontSize, FontSize, scale);
            var shown = DisplayText;
            var box = rect.Size;
            if (ReferenceEquals(shown, fittedText) && fittedSize == FontSize && box == fittedBox && scale == fittedScale) return fitted;
            fittedText = shown;
            fittedSize = FontSize;
            fittedBox = box;
            fittedScale = scale;
            fitted = TextFit.Floored(TextFit.Fit(font, shown, FontSize, box), FontSize, scale);
            return fitted;
        }
    }

    /// <summary>Window pixels per canvas unit where the label stands now (its canvas's scale and every scale above it).</summary>
    public float PixelsPerUnit
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return new Vector2(m.M21, m.M22).Length();
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// Laid out by the backend while the component is disabled, so that showing it lays out nothing: for labels
    /// that take turns on screen, whose first showing would otherwise build its glyphs in the middle of play.
    /// </summary>
    public bool LayOutWhileHidden { get; set; }

    /// <summary>What a backend derives from the label and keeps between frames (its laid-out glyphs); the engine never reads it.</summary>
    public object? PaintCache { get; set; }

    /// <summary>Whether markup is read as styling; off, the value is shown exactly as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            dirty = true;
        }
    }

    /// <summary>The styled runs to paint, in reading order.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return runs;
        }
    }

    /// <summary>The text as shown, without markup.</summary>
    public string DisplayText
    {
        get
        {
            Refresh();
            return plain;
        }
    }

    private void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        if (richText)
        {
            RichTextParser.Parse(value, runs);
        }
        else
        {
            runs.Clear();
            if (value.Length > 0) runs.Add(new TextRun(value, false, null));
        }
        plain = runs.Count switch
        {
            0 => "",
            1 => runs[0].Text,
            _ => string.Concat(runs.Select(static r => r.Text)),
        };
    }
}
