using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// A TTF turned once into a signed-distance atlas, measured and drawn glyph by glyph without allocating. The
/// distance field keeps edges sharp at every size the window shows, and its shader draws a glyph's outline in
/// the same quad as its fill: an outlined label costs no more draws than a plain one. The outline's width and
/// an index into a small palette of outline colours ride on each quad's texture coordinates (whole multiples
/// of 2 above the glyph's own), so labels with different outlines still share one batch.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised this tall before their distance fields are taken.</summary>
    public const int AtlasSize = 64;

    /// <summary>How far, in atlas pixels, the field reaches beyond a glyph's edge (and so the widest outline).</summary>
    public const int Spread = 8;

    private const int Gap = 1;

    /// <summary>Side of the white block in the page's top-left corner that every interface shape is drawn from.</summary>
    public const int WhiteBlock = 4;

    /// <summary>Outline colours the shader holds at once; more are drawn in the last one's place.</summary>
    public const int MaxOutlineColors = 32;

    /// <summary>Outline reach steps per field unit, as coded in the texture coordinate.</summary>
    private const float ReachSteps = 200f;

    private readonly Texture2D texture;
    private readonly Shader shader;
    private readonly Shader flatShader;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly Glyph[] glyphs;
    private readonly int fallback;
    private readonly int paletteLocation;
    private readonly float[] palette = new float[MaxOutlineColors * 4];
    private readonly RlColor[] paletteColors = new RlColor[MaxOutlineColors];
    private int paletteCount;
    private bool disposed;

    internal readonly record struct Glyph(int Codepoint, Rectangle Source, float OffsetX, float OffsetY, float Advance);

    /// <summary>One glyph laid out: its rectangle (raylib pixels, y down), its atlas coordinates with the outline codes, and the run it belongs to.</summary>
    public readonly record struct GlyphQuad(float Left, float Top, float Right, float Bottom, float U0, float V0, float U1, float V1, int Run);

    private FontAtlas(Texture2D texture, Shader shader, Shader flatShader, Glyph[] glyphs)
    {
        this.texture = texture;
        this.shader = shader;
        this.flatShader = flatShader;
        this.glyphs = glyphs;
        for (var i = 0; i < glyphs.Length; i++) glyphIndex[glyphs[i].Codepoint] = i;
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;
        SetTextureFilter(texture, TextureFilter.Bilinear);
        paletteLocation = GetShaderLocation(shader, "outlinePalette");
    }

    public int BaseSize => AtlasSize;

    /// <summary>
    /// Where shapes read their colour from: a speck at the white block's centre. raylib spreads a shape's texture
    /// coordinates over this rectangle, and across the slivers of a small rounded corner they run far past their
    /// vertices' values; from a speck they stay on white, where a wider source reached the black gap.
    /// </summary>
    public static Rectangle WhiteSource => new(Gap + WhiteBlock / 2f - 0.005f, Gap + WhiteBlock / 2f - 0.005f, 0.01f, 0.01f);

    /// <summary>
    /// Points raylib's shape drawing at this page's white block, so that panels, icons and glyphs go to the GPU as
    /// one batch; returns what it replaced, for <see cref="EndShapes"/>.
    /// </summary>
    public (Texture2D Texture, Rectangle Source) BeginShapes()
    {
        var before = (GetShapesTexture(), GetShapesTextureRectangle());
        SetShapesTexture(texture, WhiteSource);
        return before;
    }

    public static void EndShapes((Texture2D Texture, Rectangle Source) before) => SetShapesTexture(before.Texture, before.Source);

    /// <summary>The shader the canvas paints with while this font is in use: fields for text quads, plain colour for the rest.</summary>
    public Shader Shader => shader;

    /// <summary>The shader for the canvas's flat-coloured shapes, which read no texture.</summary>
    public Shader FlatShader => flatShader;

    /// <summary>Loads a TTF with <see cref="Codepoints"/>; needs an open window (the atlas is a GPU texture).</summary>
    public static FontAtlas Load(string path) => Load(Prepare(path));

    /// <summary>
    /// The slow half of loading: rasterises the glyphs and takes their distance fields. It needs no window, so a
    /// window can start it on another thread before it opens and take the result when it has opened.
    /// </summary>
    public static PreparedFont Prepare(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("font file not found", path);
        var bytes = DataDisk.Real.ReadRegularFile(path, FontFile.MaxFileBytes);
        // The rasteriser believes every offset in the file: a cut-off or foreign file must never reach it.
        if (FontFile.Problem(bytes) is { } problem) throw new InvalidDataException(problem);
        var codepoints = Codepoints();
        GlyphInfo* info;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            info = LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        }
        if (info == null) throw new InvalidDataException($"{path}: not a loadable font");
        try
        {
            return Pack(info, codepoints.Length);
        }
        finally
        {
            UnloadFontData(info, codepoints.Length);
        }
    }

    /// <summary>Turns a prepared atlas into the GPU texture and the shader it is drawn with; needs an open window.</summary>
    public static FontAtlas Load(PreparedFont prepared)
    {
        Texture2D texture;
        fixed (byte* pixels = prepared.Pixels)
        {
            var page = new Raylib_cs.Image { Data = pixels, Width = prepared.Width, Height = prepared.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            texture = LoadTextureFromImage(page);
        }
        if (texture.Id == 0) throw new InvalidDataException("the font atlas could not be made into a texture");
        var shader = LoadShaderFromMemory(CanvasShaderSources.Vertex, CanvasShaderSources.Fragment);
        var flat = LoadShaderFromMemory(CanvasShaderSources.Vertex, CanvasShaderSources.FlatFragment);
        return new FontAtlas(texture, shader, flat, prepared.Glyphs);
    }

    private static PreparedFont Pack(GlyphInfo* info, int count)
    {
        // Shelf packing into a square-ish page wide enough for the glyph set.
        var fields = new byte[count][];
        var sizes = new (int W, int H)[count];
        long area = (WhiteBlock + Gap) * (WhiteBlock + Gap);
        for (var i = 0; i < count; i++)
        {
            var image = info[i].Image;
            var w = Math.Max(0, image.Width);
            var h = Math.Max(0, image.Height);
            var coverage = w * h > 0 ? new ReadOnlySpan<byte>(image.Data, w * h) : ReadOnlySpan<byte>.Empty;
            fields[i] = w * h > 0 ? SignedDistance.Build(coverage, w, h, Spread) : [];
            sizes[i] = w * h > 0 ? (w + 2 * Spread, h + 2 * Spread) : (0, 0);
            area += (long)(sizes[i].W + Gap) * (sizes[i].H + Gap);
        }
        var pageWidth = 256;
        while ((long)pageWidth * pageWidth < area * 1.3) pageWidth *= 2;
        var places = new (int X, int Y)[count];
        // A gap before the first row and column too: no glyph's coordinates reach 0 or 1, where the codes added
        // to them would be read one step off. The white block comes first, so shapes and glyphs share one texture.
        int x = Gap + WhiteBlock + Gap, y = Gap, row = WhiteBlock;
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            if (x + w + Gap > pageWidth)
            {
                x = Gap;
                y += row + Gap;
                row = 0;
            }
            places[i] = (x, y);
            x += w + Gap;
            row = Math.Max(row, h);
        }
        var pageHeight = y + row + Gap;
        var pixels = new byte[pageWidth * pageHeight];
        for (var r = 0; r < WhiteBlock; r++) pixels.AsSpan((Gap + r) * pageWidth + Gap, WhiteBlock).Fill(255);
        var glyphs = new Glyph[count];
        var space = 0;
        for (var i = 0; i < count; i++)
        {
            if (info[i].Value == ' ') space = info[i].AdvanceX;
        }
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (px, py) = places[i];
            for (var r = 0; r < h; r++) fields[i].AsSpan(r * w, w).CopyTo(pixels.AsSpan((py + r) * pageWidth + px, w));
            var g = info[i];
            var advance = g.AdvanceX != 0 ? g.AdvanceX : Math.Max(0, g.Image.Width);
            // The loader gives the no-break space (French "100 %", Russian "12 500") no advance: it is a space.
            if (g.Value == 0xA0 && advance == 0) advance = space;
            glyphs[i] = new Glyph(g.Value, new Rectangle(px, py, w, h), g.OffsetX - Spread, g.OffsetY - Spread, advance);
        }
        return new PreparedFont(pixels, pageWidth, pageHeight, glyphs);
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
        var scale = size / AtlasSize;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            width += glyphs[IndexOf(cp)].Advance * scale;
            if (i < text.Length - 1) width += spacing;
        }
        return width;
    }

    /// <summary>
    /// Lays out one line with its top-left corner at <paramref name="topLeft"/> (raylib pixels, y down) as glyph
    /// quads appended to <paramref name="into"/>, each with an outline <paramref name="outline"/> screen pixels
    /// wide in <paramref name="outlineColor"/> (0: none) and tagged with <paramref name="run"/>; returns the pen's end x.
    /// </summary>
    public float AddQuads(ReadOnlySpan<char> text, Vector2 topLeft, float size, RlColor outlineColor, float outline, int run, List<GlyphQuad> into)
    {
        var scale = size / AtlasSize;
        // The field's values run 0..1 over 2 * Spread atlas pixels; the outline's reach in those units.
        var reach = outline > 0f ? MathF.Min(outline / scale / (2f * Spread), 0.45f) : 0f;
        var codeU = reach > 0f ? 2f * OutlineIndex(outlineColor) : 0f;
        // At least 2: marks the quad as a glyph for the shader, whatever its reach.
        var codeV = 2f * (1f + MathF.Round(reach * ReachSteps));
        var x = topLeft.X;
        var invW = 1f / texture.Width;
        var invH = 1f / texture.Height;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            var g = glyphs[IndexOf(cp)];
            if (cp != ' ' && cp != '\t' && g.Source.Width > 0)
            {
                var left = x + g.OffsetX * scale;
                var top = topLeft.Y + g.OffsetY * scale;
                into.Add(new GlyphQuad(left, top, left + g.Source.Width * scale, top + g.Source.Height * scale,
                    g.Source.X * invW + codeU, g.Source.Y * invH + codeV,
                    (g.Source.X + g.Source.Width) * invW + codeU, (g.Source.Y + g.Source.Height) * invH + codeV, run));
            }
            x += g.Advance * scale;
        }
        return x;
    }

    /// <summary>Draws laid-out quads, each in the colour of its run, through the current matrix. Needs <see cref="Shader"/> active.</summary>
    public void DrawQuads(List<GlyphQuad> quads, ReadOnlySpan<RlColor> runColors)
    {
        if (quads.Count == 0) return;
        Rlgl.SetTexture(texture.Id);
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var color = runColors[q.Run];
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(q.U0, q.V0);
            Rlgl.Vertex2f(q.Left, q.Top);
            Rlgl.TexCoord2f(q.U0, q.V1);
            Rlgl.Vertex2f(q.Left, q.Bottom);
            Rlgl.TexCoord2f(q.U1, q.V1);
            Rlgl.Vertex2f(q.Right, q.Bottom);
            Rlgl.TexCoord2f(q.U1, q.V0);
            Rlgl.Vertex2f(q.Right, q.Top);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    // Colours only ever join the palette, so quads already batched keep reading the colour they were given.
    private int OutlineIndex(RlColor color)
    {
        for (var i = 0; i < paletteCount; i++)
        {
            var c = paletteColors[i];
            if (c.R == color.R && c.G == color.G && c.B == color.B && c.A == color.A) return i;
        }
        if (paletteCount == MaxOutlineColors) return MaxOutlineColors - 1;
        var k = paletteCount++;
        paletteColors[k] = color;
        palette[k * 4] = color.R / 255f;
        palette[k * 4 + 1] = color.G / 255f;
        palette[k * 4 + 2] = color.B / 255f;
        palette[k * 4 + 3] = color.A / 255f;
        fixed (float* values = palette) SetShaderValueV(shader, paletteLocation, values, ShaderUniformDataType.Vec4, paletteCount);
        return k;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsWindowReady()) return;
        UnloadTexture(texture);
        UnloadShader(shader);
        UnloadShader(flatShader);
    }
}
