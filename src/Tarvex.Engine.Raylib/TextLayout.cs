namespace Tarvex.Engine.Raylib;

/// <summary>
/// Breaks a label's runs into lines that fit its rectangle: at line breaks, and at spaces where a line
/// would overflow. A word longer than the rectangle overflows rather than being cut. Reused between
/// labels, so laying out allocates nothing once its lists have grown.
/// </summary>
public sealed class TextLayout
{
    /// <summary>A stretch of one run on one line, with its pen offset from the line's start.</summary>
    public readonly record struct Piece(int Run, int Start, int Length, float X, int Line, bool IsSpace);

    /// <summary>Line advance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    // PERF: reused by every label of every frame.
    private readonly List<Piece> pieces = new();
    private readonly List<float> lineWidths = new();

    public IReadOnlyList<Piece> Pieces => pieces;
    public IReadOnlyList<float> LineWidths => lineWidths;
    public int LineCount => lineWidths.Count;

    /// <summary>Measures one stretch of text at a font size.</summary>
    public delegate float Measure(ReadOnlySpan<char> text, float size, bool bold);

    public void Build(IReadOnlyList<TextRun> runs, float size, float maxWidth, Measure measure)
    {
        pieces.Clear();
        lineWidths.Clear();
        lineWidths.Add(0f);
        var line = 0;
        var x = 0f;
        for (var r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text.AsSpan();
            var bold = runs[r].Bold;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    line++;
                    x = 0f;
                    lineWidths.Add(0f);
                    i++;
                    continue;
                }
                var start = i;
                var isSpace = text[i] == ' ';
                while (i < text.Length && text[i] != '\n' && (text[i] == ' ') == isSpace) i++;
                var width = measure(text[start..i], size, bold);
                var lineHasContent = pieces.Count > 0 && pieces[^1].Line == line;
                if (isSpace)
                {
                    // Spaces at the start of a line are dropped; trailing ones do not count towards its width.
                    if (!lineHasContent) continue;
                    pieces.Add(new Piece(r, start, i - start, x, line, true));
                    x += width;
                    continue;
                }
                if (lineHasContent && maxWidth > 0 && x + width > maxWidth + 0.5f && pieces[^1].IsSpace)
                {
                    pieces.RemoveAt(pieces.Count - 1);
                    line++;
                    x = 0f;
                    lineWidths.Add(0f);
                }
                pieces.Add(new Piece(r, start, i - start, x, line, false));
                x += width;
                lineWidths[line] = x;
            }
        }
    }
}
