namespace Tarvex.Engine.Raylib;

/// <summary>A font atlas's grey distance-field page and its glyph table, before it becomes a texture.</summary>
public sealed class PreparedFont
{
    internal PreparedFont(byte[] pixels, int width, int height, FontAtlas.Glyph[] glyphs)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Glyphs = glyphs;
    }

    internal byte[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }
    internal FontAtlas.Glyph[] Glyphs { get; }
    public int GlyphCount => Glyphs.Length;

    /// <summary>The page's pixels, row by row, <see cref="Width"/> bytes each.</summary>
    public ReadOnlySpan<byte> Page => Pixels;

    /// <summary>The width of one line at a pixel size, from the advances the atlas draws with; null if a character has no glyph here.</summary>
    public float? MeasureWidth(string text, float size)
    {
        var width = 0f;
        foreach (var c in text)
        {
            var found = false;
            foreach (var g in Glyphs)
            {
                if (g.Codepoint != c) continue;
                width += g.Advance * size / FontAtlas.AtlasSize;
                found = true;
                break;
            }
            if (!found) return null;
        }
        return width;
    }
}
