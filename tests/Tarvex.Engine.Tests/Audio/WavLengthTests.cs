/*
 * Checks that WavLength finds the playing time of WAV data and refuses data without a usable
 * header. The helper writes a file byte by byte, so a test controls its chunks; the time expected
 * is samples divided by rate, such as 11025 / 44100 = 0.25 s.
 */
using System.Text;
using Xunit;

namespace Tarvex.Engine.Tests.Audio;

public class WavLengthTests
{
    /// <summary>A 16-bit mono PCM WAV, optionally with an odd-sized chunk before the format chunk.</summary>
    private static byte[] Wav(int sampleRate, int samples, bool extraChunk)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // A UTF-8 literal is written as bare bytes; a string would get a length prefix and spoil
        // the chunk name.
        w.Write("RIFF"u8);
        // The RIFF size stays 0, so the reader must get by without it.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The size says 3 but four bytes follow: chunks are padded to an even length, and a
            // reader that skips only 3 misses the format chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(22050, 22050, false, 1f)]
    [InlineData(44100, 11025, true, 0.25f)]
    public void ReadsThePlayingTime(int rate, int samples, bool extra, float seconds)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tarvex-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav(rate, samples, extra));
        try
        {
            Assert.True(WavLength.TryRead(path, out var read));
            Assert.Equal(seconds, read, 4);
            var clip = new NullAudioDevice().LoadClip(path);
            Assert.NotNull(clip);
            Assert.Equal(seconds, clip.Length, 4);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("not a wav")]
    [InlineData("RIFF\0\0\0\0WAVEdata")]
    [InlineData("")]
    public void RejectsWhatIsNotAWav(string content)
    {
        // The second input has a valid RIFF/WAVE start but breaks off after a chunk name, with no
        // format chunk.
        Assert.False(WavLength.TryRead(new MemoryStream(Encoding.ASCII.GetBytes(content)), out _));
    }

    [Fact]
    public void MissingFileGivesNoClip()
    {
        Assert.Null(new NullAudioDevice().LoadClip(Path.Combine(Path.GetTempPath(), "tarvex-no-such.wav")));
    }
}
