using System.Buffers.Binary;

namespace Tarvex.Content.Validation;

/// <summary>
/// Reads a WAV file's header the way the audio device will need it: RIFF/WAVE, an uncompressed 16-bit PCM
/// format of one or two channels, and sound data that the file really holds. Headless runs only read the
/// length, so a clip that would fail in the window is caught here rather than on a player's machine.
/// </summary>
public static class WavCheck
{
    /// <summary>Null when the file is a playable 16-bit PCM WAV, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
        return Problem(bytes);
    }

    public static string? Problem(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8)) return "is not a RIFF/WAVE file";
        var format = false;
        var offset = 12;
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(offset + 4, 4));
            var body = offset + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length) return "has a cut-off format chunk";
                var kind = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body, 2));
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 2, 2));
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(body + 4, 4));
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.Slice(body + 14, 2));
                if (kind != 1) return $"is not uncompressed PCM (format {kind})";
                if (bits != 16) return $"holds {bits}-bit samples; the game plays 16-bit PCM";
                if (channels is < 1 or > 2) return $"has {channels} channels; one or two are playable";
                if (rate == 0) return "has a sample rate of 0";
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format) return "has its sound data before its format";
                if (size == 0) return "holds no sound";
                if ((long)body + size > wav.Length) return $"says it holds {size} bytes of sound but the file ends after {wav.Length - body}";
                return null;
            }
            // Chunks are padded to an even size.
            offset = (int)Math.Min(int.MaxValue, (long)body + size + (size & 1));
        }
        return format ? "has no sound data" : "has no format chunk";
    }
}
