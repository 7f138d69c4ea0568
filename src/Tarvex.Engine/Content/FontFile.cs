/*
 * Walks a font's big-endian bytes from the table directory inward and returns the first fault as a
 * phrase, or null when each check passes. The directory comes first, because the later steps slice
 * tables by the offsets it has proved to fit. The glyph count from 'maxp' and the index format
 * from 'head' then set the sizes that 'hmtx' and 'loca' must have. Glyphs are checked last, one by
 * one, through their outline or their list of component glyphs. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Tarvex.Engine;

/// <summary>
/// Checks a TrueType or OpenType font file before a native rasteriser is handed it: that rasteriser trusts every
/// offset in the file, and a truncated or garbled font takes the process down with it. Every table the glyphs are
/// read through must lie inside the file, and so must every glyph's outline.
/// </summary>
public static class FontFile
{
    /// <summary>The shipped interface font, relative to the content root (without its .ttf).</summary>
    public const string InterfaceFont = "Fonts/DejaVuSans-Bold";

    /// <summary>Null when the font can be read safely, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return font.Length == 0 ? "the file is empty" : "the file is too short to be a font";
        var version = U32(font, 0);
        if (version == 0x74746366) return "is a font collection; one font is needed";
        if (version == 0x4F54544F) return "is an OpenType font with CFF outlines; the game reads TrueType outlines";
        if (version is not (0x00010000 or 0x74727565)) return $"is not a TrueType font (it starts with {Describe(font[..4])})";
        const string outlines = "glyf";
        int tables = U16(font, 4);
        // The header takes 12 bytes and each table record 16, so 10 tables need 172 bytes. This
        // check lets the loop slice records without a bounds test.
        if (tables == 0 || 12 + 16 * tables > font.Length) return "its table directory runs past the end of the file";
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            var tag = global::System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = U32(record, 8);
            var length = U32(record, 12);
            // The offset is tested first so that the subtraction cannot wrap. Adding offset and
            // length instead could overflow a uint and pass. Both values then fit an int, which
            // the casts below rely on.
            if (offset > (uint)font.Length || length > (uint)font.Length - offset) return $"its '{tag.TrimEnd()}' table runs past the end of the file (cut off?)";
            // When a tag occurs twice, the first record is the one checked.
            found.TryAdd(tag, ((int)offset, (int)length));
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp", outlines })
        {
            if (!found.ContainsKey(needed)) return $"has no '{needed.TrimEnd()}' table";
        }
        var head = Table(font, found["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locFormat = (short)U16(head, 50);
        if (locFormat is not (0 or 1)) return "its 'head' table names an unknown glyph index format";
        var maxp = Table(font, found["maxp"]);
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "holds no glyphs";
        var hhea = Table(font, found["hhea"]);
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metrics = U16(hhea, 34);
        // The first metrics take 4 bytes each and the remaining glyphs 2 each: 10 glyphs with 4
        // metrics need 16 + 12 = 28 bytes.
        if (metrics == 0 || metrics > glyphs || Table(font, found["hmtx"]).Length < 4 * metrics + 2 * (glyphs - metrics)) return "its 'hmtx' table is too short for its glyphs";
        if (CmapProblem(Table(font, found["cmap"])) is { } cmap) return cmap;
        if (!found.TryGetValue("loca", out var loca)) return "has no 'loca' table";
        return GlyphsProblem(Table(font, loca), Table(font, found["glyf"]), glyphs, locFormat);
    }

    /// <summary>Reads the file and checks it; an unreadable file says why.</summary>
    public static string? Problem(string path)
    {
        try
        {
            return Problem(DataDisk.Real.ReadRegularFile(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Only the exception types in the filter become a phrase; others reach the caller.
            return "cannot be read: " + e.Message;
        }
    }

    /// <summary>Larger than any interface font needs to be.</summary>
    public const long MaxFileBytes = 32 << 20;

    /// <summary>
    /// Every subtable is bounds-checked, even one that cannot serve Unicode, and at least one must
    /// be usable.
    /// </summary>
    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "its 'cmap' table runs past its end";
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            int platform = U16(record, 0);
            int encoding = U16(record, 2);
            var offset = U32(record, 4);
            if (offset > (uint)cmap.Length - 4) return "a character map in its 'cmap' table lies outside it";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            // Formats 12 and 13 hold a 32-bit length at byte 4, the older ones a 16-bit length at
            // byte 2. A 12 or 13 too short for its header gets 0 and is refused below; for a
            // format not listed, 0 skips the length test.
            var length = format switch
            {
                0 or 4 or 6 => (uint)U16(sub, 2),
                12 or 13 when sub.Length >= 16 => U32(sub, 4),
                _ => 0u,
            };
            if (length > (uint)sub.Length) return $"its character map (format {format}) runs past the end of its 'cmap' table";
            // Byte 6 holds twice the segment count, and four arrays of that many bytes follow 16
            // fixed bytes: 2 segments store 4 and need 32 bytes.
            if (format == 4 && (length < 14 || 16 + 4 * (uint)U16(sub, 6) > length)) return "its character map (format 4) is damaged";
            // The group count can fill 32 bits, so the product is taken in ulong; in uint, 12
            // times a huge count could wrap to a small size.
            if (format is 12 or 13 && (length < 16 || 16 + 12 * (ulong)U32(sub, 12) > length)) return $"its character map (format {format}) is damaged";
            // The maps a rasteriser takes Unicode text through.
            if ((platform == 0 || (platform == 3 && encoding is 1 or 10)) && format is 4 or 12 or 6 or 0) usable = true;
        }
        return usable ? null : "has no Unicode character map";
    }

    private static string? GlyphsProblem(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, int format)
    {
        // One entry more than there are glyphs, since a glyph ends where the next begins.
        var entry = format == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1) * entry) return "its 'loca' table is too short for its glyphs";
        var start = Offset(loca, 0, format);
        for (var g = 0; g < glyphs; g++)
        {
            var end = Offset(loca, g + 1, format);
            if (end < start || end > (uint)glyf.Length) return $"glyph {g} lies outside its 'glyf' table (cut off?)";
            // Equal neighbouring offsets mean a glyph without an outline, such as a space, so
            // there is nothing to check.
            if (end > start && OutlineProblem(glyf[(int)start..(int)end], glyphs) is { } problem) return $"glyph {g} {problem}";
            start = end;
        }
        return null;
    }

    /// <summary>
    /// The short format stores half the offset, so a stored 50 means byte 100.
    /// </summary>
    private static uint Offset(ReadOnlySpan<byte> loca, int glyph, int format) => format == 0 ? 2u * U16(loca, 2 * glyph) : U32(loca, 4 * glyph);

    /// <summary>
    /// Returns only the predicate, such as "is cut off"; the caller puts the glyph number before
    /// it.
    /// </summary>
    private static string? OutlineProblem(ReadOnlySpan<byte> glyph, int glyphs)
    {
        if (glyph.Length < 10) return "is cut off";
        int contours = (short)U16(glyph, 0);
        if (contours < 0) return CompositeProblem(glyph[10..], glyphs);
        var at = 10 + 2 * contours;
        if (at + 2 > glyph.Length) return "is cut off";
        // The last contour's end point is the highest point index, which the order check below
        // confirms; ends of 3 and 7 give 8 points.
        var points = contours == 0 ? 0 : U16(glyph, at - 2) + 1;
        for (var c = 1; c < contours; c++)
        {
            if (U16(glyph, 10 + 2 * c) < U16(glyph, 8 + 2 * c)) return "has contours out of order";
        }
        // Steps over the instruction length and the instructions to the first flag. A length past
        // the end is caught by the loop or the final test.
        at += 2 + U16(glyph, at);
        long xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length) return "is cut off";
            var flag = glyph[at++];
            var times = 1;
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length) return "is cut off";
                times += glyph[at++];
            }
            // A coordinate takes 1 byte when its short bit is set, none when it repeats the
            // previous value, else 2. A repeated flag counts for each of its points.
            xBytes += times * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
            yBytes += times * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            p += times;
        }
        return at + xBytes + yBytes > glyph.Length ? "is cut off" : null;
    }

    /// <summary>
    /// Each part takes at least 6 bytes, so the loop ends at the latest when the data runs out.
    /// </summary>
    private static string? CompositeProblem(ReadOnlySpan<byte> parts, int glyphs)
    {
        var at = 0;
        while (true)
        {
            if (at + 4 > parts.Length) return "is cut off";
            int flags = U16(parts, at);
            if (U16(parts, at + 2) >= glyphs) return "is made of a glyph the font does not have";
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            // The scale that may follow the arguments is one value, two, or a 2 by 2 matrix, of 2
            // bytes each.
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > parts.Length) return "is cut off";
            if ((flags & 0x20) == 0) return null;
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) table) => font.Slice(table.Offset, table.Length);

    /// <summary>
    /// A read past the end gives 0 instead of throwing, so callers test lengths wherever 0 would
    /// pass for real data.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> data, int at) => at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data[at..]) : (ushort)0;

    private static uint U32(ReadOnlySpan<byte> data, int at) => at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data[at..]) : 0u;

    private static string Describe(ReadOnlySpan<byte> magic) =>
        magic[0] == 0x89 && magic[1..].SequenceEqual("PNG"u8) ? "a PNG picture's mark" : $"the bytes {Convert.ToHexString(magic)}";
}
