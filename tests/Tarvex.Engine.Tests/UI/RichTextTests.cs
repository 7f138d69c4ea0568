/*
 * Checks how rich-text markup turns into styled runs, first through the parser alone and then
 * through a label component. The theory flattens the parsed runs to one string with Describe,
 * which calls Hex for colours, so a row compares text, weight, colour and run boundaries in one
 * equality. The label test then follows one component as its switch and its value change.
 */
using System.Globalization;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.UI;

public class RichTextTests
{
    // Runs are written as [*][#RRGGBBAA]'text', joined by '|': * for bold, the colour when the run has its own.
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "'plain'")]
    [InlineData("a <b>bold</b> c", "'a '|*'bold'|' c'")]
    [InlineData("<B>caps</B>", "*'caps'")]
    [InlineData("<color=#FF0000>red</color>", "#FF0000FF'red'")]
    [InlineData("<color=#00FF0080>half</color>", "#00FF0080'half'")]
    [InlineData("<color=red>named</color>", "#FF0000FF'named'")]
    [InlineData("<color=\"blue\">quoted</color>", "#0000FFFF'quoted'")]
    [InlineData("<b>a<color=red>b</color></b>c", "*'a'|*#FF0000FF'b'|'c'")]
    [InlineData("<b>x</b><b>y</b>", "*'xy'")]
    [InlineData("<b>unclosed", "'<b>unclosed'")]
    [InlineData("stray</b> close", "'stray</b> close'")]
    [InlineData("<color=#GG0000>bad</color>", "'<color=#GG0000>bad</color>'")]
    [InlineData("<color=#FFF>short</color>", "'<color=#FFF>short</color>'")]
    [InlineData("<color=nocolour>x</color>", "'<color=nocolour>x</color>'")]
    [InlineData("<i>other tag</i>", "'<i>other tag</i>'")]
    [InlineData("3 < 4 and <b>5</b>", "'3 < 4 and '|*'5'")]
    [InlineData("a <<b>b</b>", "'a <'|*'b'")]
    [InlineData("open <b", "'open <b'")]
    [InlineData("<b>a<color=red>b</b>c</color>", "'<b>a'|#FF0000FF'b</b>c'")]
    public void Markup_becomes_runs_and_anything_malformed_stays_plain_text(string markup, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));
    }

    [Fact]
    public void A_label_shows_markup_literally_with_rich_text_off()
    {
        var label = new World().CreateObject("Label").AddComponent<Text>();
        label.Value = "<b>12</b>";
        Assert.Equal("12", label.DisplayText);
        Assert.True(label.Runs[0].Bold);

        // The value is not assigned again here, so the label has to work out its text and runs
        // anew from the switch alone.
        label.RichText = false;
        Assert.Equal("<b>12</b>", label.DisplayText);
        Assert.False(Assert.Single(label.Runs).Bold);

        label.Value = "-12";
        Assert.Equal("-12", label.DisplayText);
    }

    private static string Describe(IEnumerable<TextRun> runs) => string.Join("|", runs.Select(r =>
        (r.Bold ? "*" : "") + (r.Color is Color c ? "#" + Hex(c) : "") + "'" + r.Text + "'"));

    /// <summary>
    /// Channels are floats from 0 to 1, so they are scaled and rounded, not truncated: 80 hex is
    /// 128, stored as about 0.502, and a product landing just under 128 would otherwise print as
    /// 7F.
    /// </summary>
    private static string Hex(Color c) => string.Concat(new[] { c.R, c.G, c.B, c.A }
        .Select(v => ((int)MathF.Round(v * 255)).ToString("X2", CultureInfo.InvariantCulture)));
}
