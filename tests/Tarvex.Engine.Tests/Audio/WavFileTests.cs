/*
 * Checks how WAV headers are read, from files and from streams: the playing time, the reason a
 * file is refused, and the clip a device makes of it. Read and PlayProblem return null when all is
 * well and otherwise a text naming the problem. Real files are written to the temp folder and
 * deleted even when a check fails.
 */
using System.Text;
using Tarvex.Tests.Shared;
using Xunit;

namespace Tarvex.Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(22050, 22050, false, 1f)]
    [InlineData(44100, 11025, true, 0.25f)]
    public void Reads_the_playing_time(int rate, int samples, bool extra, float seconds)
    {
        // The random part of the name keeps tests running at the same time off each other's files.
        var path = Path.Combine(Path.GetTempPath(), $"tarvex-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, TestWav.Bytes(samples * 2, sampleRate: rate, extraChunk: extra));
        try
        {
            Assert.True(WavFile.TryReadLength(path, out var read));
            Assert.Equal(seconds, read, 4);
            Assert.Null(WavFile.PlayProblem(path));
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
    [InlineData("not a wav", "is not a RIFF/WAVE file")]
    [InlineData("RIFF\0\0\0\0WAVEdata", "has no format chunk")]
    [InlineData("", "is not a RIFF/WAVE file")]
    public void Rejects_what_is_not_a_WAV(string content, string problem)
    {
        Assert.Equal(problem, WavFile.Read(new MemoryStream(Encoding.ASCII.GetBytes(content)), out _));
    }

    [Fact]
    public void A_header_the_device_cannot_play_still_gives_its_length()
    {
        // One byte per sample makes 22050 bytes one second. Read accepts this header; only
        // PlayProblem refuses the sample size.
        var eightBit = TestWav.Bytes(22050, bits: 8);
        Assert.Null(WavFile.Read(new MemoryStream(eightBit), out var header));
        Assert.Equal(1f, header.Seconds, 4);
        Assert.Equal("holds 8-bit samples; the game plays 16-bit PCM", WavFile.PlayProblem(new MemoryStream(eightBit)));
    }

    [Fact]
    public void Missing_file_gives_no_clip()
    {
        var missing = Path.Combine(Path.GetTempPath(), "tarvex-no-such.wav");
        Assert.Null(new NullAudioDevice().LoadClip(missing));
        // Only the start is compared, leaving the wording after it free.
        Assert.StartsWith("cannot be read: ", WavFile.PlayProblem(missing));
    }
}
