using Xunit;

namespace Tarvex.Window.Tests;

public class AudioDeviceTests
{
    private static Dictionary<string, string> HomeWith(string asoundrc)
    {
        var home = Directory.CreateTempSubdirectory("tarvex-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        // No sound server either: the only way out is ALSA, as the .asoundrc says.
        return new Dictionary<string, string> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:/nonexistent", ["XDG_RUNTIME_DIR"] = home };
    }

    [Fact]
    public void Null_alsa_device_plays_for_real()
    {
        var run = ChildRun.Run("audio", HomeWith("pcm.!default { type null }\nctl.!default { type null }\n"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(run.Flag("ready"), run.Output);
        Assert.InRange(run.Number("clipLength"), 239.9, 240.1);
        Assert.True(run.Flag("oneShotPlaying"), run.Output);
        // One-shots overlap up to the pool's size; more take over a copy rather than failing.
        Assert.Equal(4, run.Number("copiesPlaying"));
        Assert.True(run.Flag("voicePlaying"), run.Output);
        Assert.True(run.Flag("voiceStopped"), run.Output);
        Assert.True(run.Flag("missingClip"), run.Output);
        Assert.True(run.Flag("musicLoaded"), run.Output);
        Assert.True(run.Number("musicLength") >= 60, run.Output);
        Assert.True(run.Flag("musicPlaying"), run.Output);
        Assert.True(run.Flag("musicStopped"), run.Output);
        Assert.Equal(0, run.Number("warnings"));
    }

    [Fact]
    public void Without_a_device_the_run_is_silent_with_one_warning()
    {
        var run = ChildRun.Run("audio", HomeWith("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n"));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.False(run.Flag("ready"));
        // Clips still load from the header so that timing stays true, but nothing sounds.
        Assert.InRange(run.Number("clipLength"), 239.9, 240.1);
        Assert.False(run.Flag("oneShotPlaying"));
        Assert.False(run.Flag("voicePlaying"));
        Assert.Equal(0, run.Number("copiesPlaying"));
        Assert.Equal(1, run.Number("warnings"));
    }
}
