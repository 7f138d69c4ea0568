using System.Buffers.Binary;

namespace Tarvex.Engine;

/// <summary>What a WAV file's chunks say about its sound, read up to the start of the sound data.</summary>
public readonly record struct WavHeader(int Format, int Channels, int SampleRate, int BitsPerSample, int ByteRate, long DataBytes, long DataHeld)
{
    /// <summary>Playing time of the sound data, as its size over the byte rate.</summary>
    public float Seconds => ByteRate <= 0 ? 0f : (float)(DataBytes / (double)ByteRate);
}

/// <summary>
/// The one WAV reader: the audio devices take a clip's length from it, and the content check asks it whether the
/// window's audio device will play a file (RIFF/WAVE, uncompressed 16-bit PCM of one or two channels, and sound
/// data that the file really holds). Only chunk headers are read; the sound itself is never decoded.
/// </summary>
public static class WavFile
{
    /// <summary>Null when <paramref name="path"/> holds a WAV header up to its sound data, else what is wrong.</summary>
    public static string? Read(string path, out WavHeader header)
    {
        header = default;
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream, out header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
    }

    public static string? Read(Stream stream, out WavHeader header)
    {
        header = default;
        Span<byte> head = stackalloc byte[12];
        if (ReadFully(stream, head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            return "is not a RIFF/WAVE file";
        }
        var format = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (ReadFully(stream, chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || ReadFully(stream, fmt) != 16) return "has a cut-off format chunk";
                header = header with
                {
                    Format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[..2]),
                    Channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..4]),
                    SampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..8])),
                    ByteRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..12])),
                    BitsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..16]),
                };
                format = true;
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!format) return "has its sound data before its format";
                var held = stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : size;
                header = header with { DataBytes = size, DataHeld = Math.Min(size, held) };
                return null;
            }
            else
            {
                // Chunks are padded to an even size.
                Skip(stream, size + (size & 1));
            }
        }
        return format ? "has no sound data" : "has no format chunk";
    }

    /// <summary>Seconds of sound in the file; false when it is missing or its header cannot be read.</summary>
    public static bool TryReadLength(string path, out float seconds)
    {
        var problem = Read(path, out var header);
        seconds = header.Seconds;
        return problem == null && header.ByteRate > 0;
    }

    /// <summary>Null when the window's audio device will play the file, else what is wrong with it.</summary>
    public static string? PlayProblem(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return PlayProblem(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
    }

    public static string? PlayProblem(Stream stream)
    {
        var problem = Read(stream, out var header);
        if (problem != null) return problem;
        if (header.Format != 1) return $"is not uncompressed PCM (format {header.Format})";
        if (header.BitsPerSample != 16) return $"holds {header.BitsPerSample}-bit samples; the game plays 16-bit PCM";
        if (header.Channels is < 1 or > 2) return $"has {header.Channels} channels; one or two are playable";
        if (header.SampleRate == 0) return "has a sample rate of 0";
        if (header.DataBytes == 0) return "holds no sound";
        if (header.DataHeld < header.DataBytes) return $"says it holds {header.DataBytes} bytes of sound but the file ends after {header.DataHeld}";
        return null;
    }

    private static int ReadFully(Stream stream, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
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
            var n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n == 0) return;
            bytes -= n;
        }
    }
}
