namespace Tarvex.Engine;

/// <summary>
/// Widens an element (a pill behind its labels) so that each label's text stands on one line at the size the
/// window draws it. The text-size floor draws words larger than authored in a small window, and a longer language
/// needs more room: rather than wrap a one-line label out of its pill, the pill grows, never narrower than built and
/// never wider than <see cref="MaxWidth"/> allows. Each label grows by as much as the element, so its margins stay.
/// </summary>
public sealed class WidensToText : Component
{
    /// <summary>The labels whose text must fit; each is measured on one line.</summary>
    public Text[] Labels { get; set; } = [];

    /// <summary>The widest the element may be now, in its canvas units; null leaves it free.</summary>
    public Func<float>? MaxWidth { get; set; }

    private RectTransform? rect;
    private float builtWidth = -1f;
    private float[] builtLabelWidths = [];

    /// <summary>How much wider than built the element stands now, in canvas units.</summary>
    public float Extra { get; private set; }

    protected internal override void OnActivated() => Widen();

    // Before the late layout, so the interface is measured (and the HUD cut away) at the width this frame needs.
    protected internal override void Tick() => Widen();

    /// <summary>Sets the element's width (and its labels') for the texts they show now.</summary>
    public void Widen()
    {
        rect ??= GetComponent<RectTransform>();
        var font = FontMetrics.Of(World);
        if (rect == null || font == null) return;
        if (builtWidth < 0)
        {
            builtWidth = rect.SizeDelta.X;
            builtLabelWidths = new float[Labels.Length];
            for (var i = 0; i < Labels.Length; i++) builtLabelWidths[i] = Labels[i].GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        }
        var extra = 0f;
        for (var i = 0; i < Labels.Length; i++)
        {
            var label = Labels[i];
            if (!label.IsAlive() || !label.Enabled || label.DisplayText.Length == 0) continue;
            var size = TextFit.Floored(label.FontSize, label.FontSize, label.PixelsPerUnit);
            // A hair over the measure, as the fit allows for rounding.
            var need = TextFit.Measure(font, label.DisplayText, size, 0f).X * 1.01f + 1f;
            extra = MathF.Max(extra, need - builtLabelWidths[i]);
        }
        var width = builtWidth + MathF.Max(0f, extra);
        if (MaxWidth != null) width = MathF.Max(builtWidth, MathF.Min(width, MaxWidth()));
        Extra = width - builtWidth;
        if (rect.SizeDelta.X != width) rect.SizeDelta = new(width, rect.SizeDelta.Y);
        for (var i = 0; i < Labels.Length; i++)
        {
            var labelRect = Labels[i].IsAlive() ? Labels[i].GetComponent<RectTransform>() : null;
            var labelWidth = builtLabelWidths[i] + Extra;
            if (labelRect != null && labelRect.SizeDelta.X != labelWidth) labelRect.SizeDelta = new(labelWidth, labelRect.SizeDelta.Y);
        }
    }
}
