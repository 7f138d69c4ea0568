using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>A TTF rasterised once at a large size, measured and drawn glyph by glyph without allocating.</summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Rasterised this large so that scaling down stays crisp on a tall window.</summary>
    public const int AtlasSize = 72;

    private readonly Font font;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly float[] advance;
    private readonly int fallback;
    private bool disposed;

    private FontAtlas(Font font)
    {
        this.font = font;
        advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            glyphIndex[g.Value] = i;
            advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    public int BaseSize => font.BaseSize;

    /// <summary>Loads a TTF with <see cref="Codepoints"/>; needs an open window (the atlas is a GPU texture).</summary>
    public static FontAtlas Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("font file not found", path);
        var codepoints = Codepoints();
        var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) throw new InvalidDataException($"{path}: not a loadable font");
        return new FontAtlas(font);
    }

    /// <summary>Printable ASCII, Latin-1, Latin Extended-A, Cyrillic and the punctuation interface texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20AC, 0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>True when the atlas holds a glyph for the codepoint (else it draws as "?").</summary>
    public bool HasGlyph(int codepoint) => glyphIndex.ContainsKey(codepoint);

    private int IndexOf(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallback;

    /// <summary>The width of one line of text at a pixel size; line breaks are the caller's.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        var scale = size / font.BaseSize;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            width += advance[IndexOf(cp)] * scale;
            if (i < text.Length - 1) width += spacing;
        }
        return width;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (raylib pixels, y down); returns the pen's end x.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor color, float spacing = 0f)
    {
        var scale = size / font.BaseSize;
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            var index = IndexOf(cp);
            if (cp != ' ' && cp != '\t') DrawTextCodepoint(font, font.Glyphs[index].Value, new Vector2(x, topLeft.Y), size, color);
            x += advance[index] * scale + spacing;
        }
        return x;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (IsWindowReady()) UnloadFont(font);
    }
}
