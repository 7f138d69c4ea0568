/*
 * Walks the RIFF chunk list and divides the data chunk's declared size by the format chunk's byte
 * rate. The path overload opens the file and turns I/O and access failures into false; the stream
 * overload parses, passing over other chunks with Skip. The walk ends at the first data header, so
 * the format chunk must come before it.
 */
using System.Buffers.Binary;

namespace Tarvex.Engine;

/// <summary>Reads the playing time of a PCM WAV file from its header, without decoding it.</summary>
public static class WavLength
{
    /// <summary>Seconds of sound in the file; false when it is missing or not a readable WAV.</summary>
    public static bool TryRead(string path, out float seconds)
    {
        seconds = 0f;
        try
        {
            using var stream = File.OpenRead(path);
            return TryRead(stream, out seconds);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryRead(Stream stream, out float seconds)
    {
        seconds = 0f;
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) != 12) return false;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return false;
        // Stays 0 until a format chunk sets it, so the one zero test at the data chunk covers both
        // a missing format and a zero rate.
        var byteRate = 0u;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.Read(fmt) != 16) return false;
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..12]);
                // Sixteen bytes are already consumed: a size of 18 leaves 2 to skip, and 17 leaves
                // 1 plus its pad byte.
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0) return false;
                // For example, 88200 bytes at 176400 bytes per second give 0.5.
                seconds = (float)(size / (double)byteRate);
                return true;
            }
            else
            {
                // Chunks are padded to an even size.
                Skip(stream, size + (size & 1));
            }
        }
        return false;
    }

    private static void Skip(Stream stream, long bytes)
    {
        if (bytes <= 0) return;
        if (stream.CanSeek)
        {
            stream.Seek(bytes, SeekOrigin.Current);
            return;
        }
        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            // Capped at what remains, so the read never eats into the next chunk's header.
            var n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0) return;
            bytes -= n;
        }
    }
}
