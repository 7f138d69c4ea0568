/*
 * Checks FontFile.Problem in both directions: the shipped font must give null, and a set of
 * spoiled inputs must each give a message containing a given phrase. The font is read once into a
 * static array, and most bad rows are cuts or changed copies of it. TableOf finds a table through
 * the font's own directory and FirstOutline picks a glyph worth spoiling, so the rows hold no
 * fixed table positions.
 */
using System.Buffers.Binary;
using Xunit;

namespace Tarvex.Engine.Tests.Content;

/// <summary>The font check that stands between a file on disk and the native rasteriser, which trusts every offset.</summary>
public sealed class FontFileTests
{
    private static string Shipped(string relative)
    {
        // Climbs from the test binaries to the folder holding Tarvex.slnx, so neither the working
        // directory nor the depth of the build output matters.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarvex.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "no Tarvex.slnx above the tests");
        return Path.Combine(dir!.FullName, "content", relative);
    }

    private static readonly byte[] Font = File.ReadAllBytes(Shipped(FontFile.InterfaceFont + ".ttf"));

    [Fact]
    public void The_shipped_font_passes()
    {
        Assert.Null(FontFile.Problem(Font));
        Assert.Null(FontFile.Problem(Shipped(FontFile.InterfaceFont + ".ttf")));
    }

    /// <summary>Where a table of the shipped font starts, from its directory.</summary>
    private static (int Offset, int Length) TableOf(string tag)
    {
        // The directory is big-endian: a table count at byte 4, then 16-byte records from byte 12,
        // each with its tag at 0, offset at 8 and length at 12.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(Font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = Font.AsSpan(12 + 16 * i);
            if (global::System.Text.Encoding.ASCII.GetString(record[..4]) == tag)
            {
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            }
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    // The shipped font keeps its glyph offsets in the long form (four bytes each), which the rows rely on.
    private static int FirstOutline(byte[] font, int loca)
    {
        Assert.Equal(1, BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(TableOf("head").Offset + 50)));
        var glyf = TableOf("glyf").Offset;
        // No upper bound: the loop relies on the font holding a simple glyph. Equal offsets mean
        // an empty glyph, and a negative contour count means a composite one, which has no contour
        // list to spoil.
        for (var g = 0; ; g++)
        {
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g));
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * g + 4));
            if (end > start && BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(glyf + start)) > 0) return start;
        }
    }

    private static byte[] With(Action<byte[]> change)
    {
        // Changes go to a copy because the other rows and tests share Font.
        var copy = Font.ToArray();
        change(copy);
        return copy;
    }

    public static TheoryData<string, byte[], string> BadFonts()
    {
        var random = new byte[4096];
        // The fixed seed gives the same garbage on each run.
        new Random(5).NextBytes(random);
        var (glyf, _) = TableOf("glyf");
        var (loca, _) = TableOf("loca");
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "empty" },
            { "garbage", random, "is not a TrueType font" },
            { "a PNG renamed", File.ReadAllBytes(Shipped("AppIcon/tarvex.png")), "a PNG picture's mark" },
            { "cut off in its directory", Font[..40], "table directory" },
            { "cut off in half", Font[..(Font.Length / 2)], "runs past the end of the file" },
            { "cut off near its end", Font[..^100], "runs past the end of the file" },
            { "a glyph pointing past its table", With(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(loca + 8), uint.MaxValue / 2)), "outside its 'glyf' table" },
            { "a glyph claiming more points than it holds", With(f =>
                {
                    // The first glyph with an outline: its last contour ends on a point far past its data.
                    var at = glyf + FirstOutline(f, loca);
                    int contours = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
                    // Contour end points are two bytes each after a 10-byte glyph header, so with
                    // 3 contours the last sits at byte 14. Ending on point 60000 claims 60001
                    // points.
                    BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at + 10 + 2 * (contours - 1)), 60000);
                }), "is cut off" },
            { "a damaged head", With(f => f[TableOf("head").Offset + 12] ^= 0xFF), "'head' table is damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_font_the_rasteriser_could_trip_over_is_refused_with_what_is_wrong(string row, byte[] font, string says)
    {
        var problem = FontFile.Problem(font);

        Assert.True(problem != null, $"{row}: passed");
        Assert.Contains(says, problem);
    }
}
