using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Tarvex.Tools.Package;

/// <summary>
/// The macOS icon file: the bytes "icns" and the file's length, then one block per image, each a four-letter type,
/// the block's length and a PNG. The type says at which size (and screen density) the Finder shows the image.
/// </summary>
public static class Icns
{
    /// <summary>Block types and the pixel size of their PNG, from the 256-pixel icon down.</summary>
    public static readonly IReadOnlyList<(string Type, int Pixels)> Images =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256),
        ("ic11", 32), ("ic12", 64), ("ic13", 256),
    ];

    public static byte[] Write(IEnumerable<(string Type, byte[] Png)> images)
    {
        var body = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        foreach (var (type, png) in images)
        {
            if (type.Length != 4 || !Ascii.IsValid(type)) throw new ArgumentException($"icon block type '{type}' is not four letters", nameof(images));
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteUInt32BigEndian(header[4..], checked((uint)(png.Length + 8)));
            body.Write(header);
            body.Write(png);
        }
        var file = new byte[body.Length + 8];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), checked((uint)file.Length));
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>The blocks of an icon file; throws on a file whose lengths do not add up.</summary>
    public static IReadOnlyList<(string Type, byte[] Data)> Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 4).SequenceEqual("icns"u8)) throw new PackageException("not an icon file (no 'icns' at its start)");
        if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)) != file.Length) throw new PackageException("the icon file's length is not its size");
        var blocks = new List<(string, byte[])>();
        for (var at = 8; at < file.Length;)
        {
            if (file.Length - at < 8) throw new PackageException($"the icon file ends inside a block's header at {at}");
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            if (length < 8 || length > file.Length - at) throw new PackageException($"the icon block at {at} claims {length} bytes");
            blocks.Add((Encoding.ASCII.GetString(file, at, 4), file[(at + 8)..(at + (int)length)]));
            at += (int)length;
        }
        return blocks;
    }

    /// <summary>The width and height a PNG's header gives.</summary>
    public static (int Width, int Height) PngSize(byte[] png)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(signature) || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) throw new PackageException("not a PNG");
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// The icon file for a square PNG: every size of <see cref="Images"/> up to the PNG's own, made with ImageMagick's
    /// convert. Without it the file holds the PNG alone, which macOS scales, and <paramref name="note"/> says so.
    /// </summary>
    public static byte[] FromPng(string png, string work, Action<string> note)
    {
        var source = File.ReadAllBytes(png);
        var (width, height) = PngSize(source);
        if (width != height) throw new PackageException($"{png}: the icon is {width}x{height}, not square");
        var sizes = Images.Where(i => i.Pixels <= width).ToList();
        var made = new Dictionary<int, byte[]> { [width] = source };
        Directory.CreateDirectory(work);
        foreach (var pixels in sizes.Select(s => s.Pixels).Distinct().Where(p => p != width))
        {
            var output = Path.Combine(work, $"icon-{pixels}.png");
            if (!Resize(png, pixels, output))
            {
                note($"package: no ImageMagick convert here: the macOS icon holds only the {width}-pixel image");
                return Write([(sizes.First(s => s.Pixels == width).Type, source)]);
            }
            made[pixels] = File.ReadAllBytes(output);
        }
        return Write(sizes.Select(s => (s.Type, made[s.Pixels])));
    }

    private static bool Resize(string png, int pixels, string output)
    {
        var start = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // png32: keeps the alpha channel and full colour whatever the smaller picture's colour count.
        foreach (var a in new[] { png, "-resize", $"{pixels}x{pixels}", "-strip", $"png32:{output}" }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new PackageException($"convert could not resize the icon to {pixels} pixels: {error.Result.Trim()}");
            return true;
        }
        catch (global::System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
