using System.Buffers.Binary;

namespace Tarvex.Engine;

/// <summary>
/// The advance widths of a TrueType font's glyphs, read from its tables without a window, so the interface can
/// measure a label exactly as the backend will draw it: in tests, in the content check and when a label shrinks
/// to fit its box. A size spans the font's ascender to its descender, as the backend's rasteriser scales it.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> advances;
    private readonly float fallback;

    private FontMetrics(Dictionary<int, float> advances, float fallback)
    {
        this.advances = advances;
        this.fallback = fallback;
    }

    /// <summary>The metrics of the font the world's interface is drawn in, if the host read them.</summary>
    public static FontMetrics? Of(World world) => world.FindService<FontMetrics>();

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>Width of one line at a font size, in the size's units; line breaks are the caller's.</summary>
    public float Width(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += advances.TryGetValue(cp, out var a) ? a : fallback;
        }
        return w * size;
    }

    /// <summary>
    /// Reads <paramref name="path"/>. <paramref name="rasterSize"/> is the pixel size the backend rasterises glyphs at,
    /// whose whole-pixel advances it scales from; 0 keeps exact advances.
    /// </summary>
    public static FontMetrics Load(string path, int rasterSize = 0)
    {
        var data = File.ReadAllBytes(path);
        try
        {
            return Parse(data, rasterSize);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: not a TrueType font the interface can measure ({e.Message})");
        }
    }

    private static FontMetrics Parse(byte[] data, int rasterSize)
    {
        var span = data.AsSpan();
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = U16(span, 4);
        for (var i = 0; i < count; i++)
        {
            var rec = 12 + i * 16;
            tables[global::System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(span, rec + 8);
        }
        int Table(string tag) => tables.TryGetValue(tag, out var at) ? at : throw new InvalidDataException($"no '{tag}' table");
        var hhea = Table("hhea");
        var ascent = (short)U16(span, hhea + 4);
        var descent = (short)U16(span, hhea + 6);
        var metrics = U16(span, hhea + 34);
        var hmtx = Table("hmtx");
        var perUnit = 1f / (ascent - descent);

        float Advance(int glyph)
        {
            var units = U16(data, hmtx + 4 * Math.Min(glyph, metrics - 1));
            if (rasterSize <= 0) return units * perUnit;
            // The backend keeps whole-pixel advances at its raster size and scales those.
            return MathF.Floor(units * perUnit * rasterSize) / rasterSize;
        }

        var advances = new Dictionary<int, float>();
        foreach (var (cp, glyph) in Cmap(span, Table("cmap")))
        {
            if (glyph != 0) advances[cp] = Advance(glyph);
        }
        return new FontMetrics(advances, Advance(0));
    }

    /// <summary>The Unicode BMP mapping (format 4) of the font's cmap table.</summary>
    private static IEnumerable<(int Codepoint, int Glyph)> Cmap(ReadOnlySpan<byte> span, int cmap)
    {
        var list = new List<(int, int)>();
        var subtables = U16(span, cmap + 2);
        var chosen = -1;
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(span, rec);
            var encoding = U16(span, rec + 2);
            var offset = cmap + (int)U32(span, rec + 4);
            if (U16(span, offset) != 4) continue;
            if ((platform == 3 && encoding == 1) || platform == 0) chosen = offset;
        }
        if (chosen < 0) throw new InvalidDataException("no Unicode cmap of format 4");
        var segments = U16(span, chosen + 6) / 2;
        var ends = chosen + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(span, ends + s * 2), start = U16(span, starts + s * 2);
            var delta = (short)U16(span, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            int range = U16(span, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(span, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                list.Add((c, glyph));
            }
        }
        return list;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
