/*
 * Checks what an AudioSource asks of its device, and when it counts as playing, without making any
 * sound. Setup joins a world, a recording device on that world's clock and one source; a test then
 * acts on the source, lets time pass with Run, and reads the device's list of calls and live
 * voices. The last test sets no device, to show what a world uses by default.
 */
using Xunit;

namespace Tarvex.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    private static (World World, RecordingAudioDevice Device, AudioSource Source) Setup()
    {
        var world = new World();
        var device = new RecordingAudioDevice(world.Clock);
        world.SetAudioDevice(device);
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        return (world, device, source);
    }

    /// <summary>
    /// Time moves in whole frames, rounded to the nearest count: 0.1 s is 6 frames and 1.5 s is 90.
    /// </summary>
    private static void Run(World world, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) world.RunFrame(Frame);
    }

    [Fact]
    public void One_shots_overlap_without_cutting_anything_off()
    {
        var (world, device, source) = Setup();
        // At 3 s and looping, this clip is still playing whenever a one-shot starts, so a shot
        // that took over its voice would show up as a stop.
        source.Clip = new AudioClip("move", 3f);
        source.Loop = true;
        source.Volume = 0.8f;
        device.MasterVolume = 0.5f;
        source.Play();
        var hit = new AudioClip("hit", 0.4f);

        source.PlayOneShot(hit, 0.5f);
        Run(world, 0.1f);
        // The first hit lasts 0.4 s and only 0.1 s has passed, so the two overlap. The scale above
        // 1 is not clamped: 0.8 * 1.5 = 1.2, and the master volume of 0.5 makes that 0.6.
        source.PlayOneShot(hit, 1.5f);
        source.PlayOneShot(new AudioClip("coin", 0.2f));

        var shots = device.Calls.Where(c => c.Kind == AudioCallKind.PlayOneShot).ToList();
        Assert.Equal(new[] { "hit", "hit", "coin" }, shots.Select(c => c.ClipName));
        // Volume scale times the source's volume; the master volume comes on top for the listener.
        Assert.Equal(new[] { 0.4f, 1.2f, 0.8f }, shots.Select(c => MathF.Round(c.Volume, 4)));
        Assert.Equal(new[] { 0.2f, 0.6f, 0.4f }, shots.Select(c => MathF.Round(c.EffectiveVolume, 4)));
        Assert.DoesNotContain(device.Calls, c => c.Kind == AudioCallKind.StopVoice);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_restarts_from_the_start(bool loop)
    {
        var (world, device, source) = Setup();
        source.Clip = new AudioClip("tower", 2f);
        source.Loop = loop;
        source.Volume = 0.7f;
        source.Play();
        Run(world, 1.5f);
        Assert.Equal(1.5f, source.Time, 3);

        // Playing again while a voice is live stops that voice first and then starts a new one, so
        // one voice remains, not two.
        source.Play();
        Assert.Equal(0f, source.Time);
        var kinds = device.Calls.Select(c => c.Kind).ToList();
        Assert.Equal(new[] { AudioCallKind.StartVoice, AudioCallKind.StopVoice, AudioCallKind.StartVoice }, kinds);
        Assert.Equal(device.Calls[0].Voice, device.Calls[1].Voice);
        Assert.Single(device.LiveVoices);

        // 2.5 s after the restart the 2 s clip has ended, or, when looping, is 0.5 s into its
        // second pass.
        Run(world, 2.5f);
        // A clip that is not looping ends on its own length; a looping one wraps and plays on.
        Assert.Equal(loop, source.IsPlaying);
        Assert.Equal(loop ? 1 : 0, device.LiveVoices.Count);
        if (loop) Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Volume_follows_into_the_playing_voice_and_stop_ends_it()
    {
        var (world, device, source) = Setup();
        // With no voice playing, a volume change stays in the source and reaches the device only
        // with the next start.
        source.Volume = 0.3f;
        Assert.Empty(device.Calls);

        source.Clip = new AudioClip("tower", 5f);
        source.Loop = true;
        source.Play();
        source.Volume = 0f;
        Run(world, 1f);
        Assert.True(source.IsPlaying, "silent is not stopped");

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { (AudioCallKind.StartVoice, 0.3f), (AudioCallKind.SetVoiceVolume, 0f), (AudioCallKind.StopVoice, 0f) },
            device.Calls.Select(c => (c.Kind, c.Volume)));
        // The voice was already stopped, so destroying the source must not send a second stop.
        world.DestroyImmediate(source.GameObject);
        Assert.Equal(3, device.Calls.Count);
    }

    [Fact]
    public void Muted_device_records_silence()
    {
        var (_, device, source) = Setup();
        device.Muted = true;
        source.PlayOneShot(new AudioClip("hit", 0.1f), 1f);
        // Muting leaves the requested volume in the record and zeroes only what a listener would
        // hear.
        Assert.Equal(1f, device.Calls[0].Volume);
        Assert.Equal(0f, device.Calls[0].EffectiveVolume);
    }

    [Fact]
    public void World_falls_back_to_silence()
    {
        var world = new World();
        var device = world.GetAudioDevice();
        Assert.IsType<NullAudioDevice>(device);
        // The fallback device is kept, so asking twice gives the same one.
        Assert.Same(device, world.GetAudioDevice());
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("x", 0.5f);
        source.Play();
        // 0.6 s outlasts the 0.5 s clip, so playback ends on time even with a silent device.
        Run(world, 0.6f);
        Assert.False(source.IsPlaying);
    }
}
