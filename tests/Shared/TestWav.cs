using System.Buffers.Binary;

namespace Tarvex.Tests.Shared;

/// <summary>
/// The tests' one WAV writer: a RIFF/WAVE file with a format chunk and, unless left out, a data chunk, whose
/// fields can each be set wrong on purpose. Sound data is silence unless <c>sample</c> gives the 16-bit samples.
/// </summary>
internal static class TestWav
{
    /// <param name="dataBytes">What the data chunk says it holds; negative leaves the data chunk out.</param>
    /// <param name="written">Bytes of sound really written (default: <paramref name="dataBytes"/>).</param>
    /// <param name="extraChunk">An odd-sized chunk before the format chunk, which a reader must skip with its padding.</param>
    public static byte[] Bytes(int dataBytes, int format = 1, int channels = 1, int sampleRate = 22050, int bits = 16,
        int? written = null, bool extraChunk = false, Func<int, short>? sample = null)
    {
        var body = dataBytes < 0 ? 0 : written ?? dataBytes;
        var extra = extraChunk ? 12 : 0;
        var bytes = new byte[12 + extra + 8 + 16 + (dataBytes < 0 ? 0 : 8 + body)];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        var at = 12;
        if (extraChunk)
        {
            "LIST"u8.CopyTo(s[at..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 3);
            at += 12;
        }
        "fmt "u8.CopyTo(s[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[(at + 8)..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[(at + 10)..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 12)..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 16)..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[(at + 20)..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[(at + 22)..], (short)bits);
        at += 24;
        if (dataBytes < 0) return bytes;
        "data"u8.CopyTo(s[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(at + 4)..], dataBytes);
        at += 8;
        if (sample != null)
        {
            for (var i = 0; i + 1 < body; i += 2) BinaryPrimitives.WriteInt16LittleEndian(s[(at + i)..], sample(i / 2));
        }
        return bytes;
    }

    /// <summary>A playable 16-bit mono file of <paramref name="seconds"/> of a 440 Hz tone.</summary>
    public static void WriteTone(string path, float seconds, int sampleRate = 22050)
    {
        var frames = (int)(seconds * sampleRate);
        File.WriteAllBytes(path, Bytes(frames * 2, sampleRate: sampleRate,
            sample: i => (short)(Math.Sin(i * 2 * Math.PI * 440 / sampleRate) * 8000)));
    }
}
