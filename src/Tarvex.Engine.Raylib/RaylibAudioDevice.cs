using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvex.Engine.Raylib;

/// <summary>
/// Sound through raylib. Every native call is guarded by the device's readiness: with no sound card raylib
/// only warns, its sounds are invalid, and making an alias of an invalid sound would crash the process.
/// Without a device, clips still load (with their lengths, from the file's header) and every call is silent.
/// Long QOA clips (the music and ambience) are streamed rather than decoded whole: a minute of music decoded to
/// the device's format would hold some twenty megabytes. Their voices are fed from <see cref="LateUpdate"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, ILateSystem, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further one-shot takes over the oldest.</summary>
    public const int OneShotsPerClip = 4;

    /// <summary>QOA clips at least this long are streamed.</summary>
    public const float StreamFromSeconds = 10f;

    private readonly Log log;
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Dictionary<int, StreamedClip> streamVoices = new();
    private readonly List<ClipSounds> clips = new();
    private readonly List<StreamedClip> streams = new();
    // PERF: reused by the per-frame loop restart, so it allocates nothing.
    private readonly List<int> finished = new();
    private int nextVoice;
    private float masterVolume = 1f;
    private bool muted;
    private bool ownsDevice;

    private RaylibAudioDevice(Log log, bool ready, bool ownsDevice)
    {
        this.log = log;
        IsReady = ready;
        this.ownsDevice = ownsDevice;
    }

    /// <summary>Opens the default output; when there is none, logs one warning and stays silent.</summary>
    public static RaylibAudioDevice Open(Log log)
    {
        NativeLog.QuietAlsa(log);
        InitAudioDevice();
        if (IsAudioDeviceReady()) return new RaylibAudioDevice(log, true, true);
        // raylib may have opened part of its context: close it so nothing half-made lingers.
        CloseAudioDevice();
        log.Warning("No audio device could be opened: the game runs silent.");
        return new RaylibAudioDevice(log, false, false);
    }

    /// <summary>A device that never opens the sound card (runs asked to be silent).</summary>
    public static RaylibAudioDevice Silent(Log log) => new(log, false, false);

    public bool IsReady { get; private set; }

    public int Order => int.MaxValue;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            ApplyMaster();
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyMaster();
        }
    }

    private void ApplyMaster()
    {
        if (IsReady) SetMasterVolume(muted ? 0f : masterVolume);
    }

    public AudioClip? LoadClip(string path)
    {
        if (!IsReady)
        {
            return AudioFile.TryReadLength(path, out var seconds) ? new AudioClip(Path.GetFileNameWithoutExtension(path), seconds) : null;
        }
        if (!File.Exists(path)) return null;
        // The WAV decoder is handed only files it will play: a damaged one is silence and one line, never a crash.
        // (QOA files are checked by decoding them whole, too dear for every start; validate does that.)
        if (!AudioFile.IsQoa(path) && WavFile.PlayProblem(path) is { } problem)
        {
            log.Warning($"{path}: {problem}; it plays as silence.");
            return null;
        }
        if (AudioFile.IsQoa(path) && AudioFile.TryReadLength(path, out var streamed) && streamed >= StreamFromSeconds) return LoadStream(path, streamed);
        var wave = LoadWave(path);
        if (!IsWaveValid(wave))
        {
            log.Warning($"{path}: not a readable sound file.");
            return null;
        }
        // raylib names it a sample count, but it counts frames (one sample per channel).
        var length = wave.SampleRate > 0 ? (float)wave.SampleCount / wave.SampleRate : 0f;
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            log.Warning($"{path}: the sound could not be prepared for playing.");
            return null;
        }
        var sounds = new ClipSounds(sound);
        clips.Add(sounds);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), length, sounds);
    }

    private AudioClip? LoadStream(string path, float seconds)
    {
        var music = LoadMusicStream(path);
        if (!IsMusicValid(music))
        {
            log.Warning($"{path}: not a readable sound file.");
            return null;
        }
        var stream = new StreamedClip(music);
        streams.Add(stream);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), seconds, stream);
    }

    public void PlayOneShot(AudioClip clip, float volume) => PlayOneShot(clip, volume, 0f, 1f);

    public void PlayOneShot(AudioClip clip, float volume, float pan, float pitch)
    {
        if (!IsReady || clip.Handle is not ClipSounds sounds || sounds.Disposed) return;
        var sound = sounds.NextFree();
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        // A copy keeps the pan and pitch of its last play: both are set on every play.
        SetSoundPan(sound, RaylibPan(pan));
        SetSoundPitch(sound, Math.Clamp(pitch, 0.5f, 2f));
        PlaySound(sound);
    }

    /// <summary>
    /// raylib 5.5 weighs the left speaker by its pan value and the right by one minus it (measured through ALSA's
    /// file output: 1 is hard left), so -1..1 maps the other way round.
    /// </summary>
    internal static float RaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        var id = ++nextVoice;
        if (IsReady && clip.Handle is StreamedClip stream && !stream.Disposed) return StartStream(id, stream, volume, loop);
        if (!IsReady || clip.Handle is not ClipSounds sounds || sounds.Disposed) return id;
        // A voice has its own alias so that stopping it never cuts off a one-shot of the same clip.
        var alias = LoadSoundAlias(sounds.Source);
        SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        PlaySound(alias);
        voices[id] = new Voice(alias, sounds, loop);
        return id;
    }

    private int StartStream(int id, StreamedClip stream, float volume, bool loop)
    {
        // A stream has one read position: a second voice on it takes it over from the first.
        if (stream.Voice != 0) StopVoice(stream.Voice);
        var music = stream.Music;
        music.Looping = loop;
        stream.Music = music;
        SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        PlayMusicStream(music);
        stream.Voice = id;
        streamVoices[id] = stream;
        return id;
    }

    public void StopVoice(int voice)
    {
        if (streamVoices.Remove(voice, out var stream))
        {
            stream.Voice = 0;
            if (IsReady) StopMusicStream(stream.Music);
            return;
        }
        if (!voices.Remove(voice, out var v)) return;
        if (!IsReady) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!IsReady) return;
        if (streamVoices.TryGetValue(voice, out var stream)) SetMusicVolume(stream.Music, Math.Clamp(volume, 0f, 1f));
        else if (voices.TryGetValue(voice, out var v)) SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>True while any copy of the clip sounds.</summary>
    public bool IsPlaying(AudioClip clip) => CountPlaying(clip) > 0;

    /// <summary>How many copies of the clip sound now (one-shots overlap up to <see cref="OneShotsPerClip"/>).</summary>
    public int CountPlaying(AudioClip clip) => IsReady && clip.Handle is ClipSounds s && !s.Disposed ? s.CountPlaying() : 0;

    /// <summary>True while the voice sounds.</summary>
    public bool IsVoicePlaying(int voice) => IsReady &&
        (streamVoices.TryGetValue(voice, out var stream) ? (bool)IsMusicStreamPlaying(stream.Music) : voices.TryGetValue(voice, out var v) && IsSoundPlaying(v.Sound));

    /// <summary>Feeds the streamed voices; restarts looping voices that reached their end; finished single voices free their alias.</summary>
    public void LateUpdate(World world)
    {
        if (!IsReady) return;
        finished.Clear();
        foreach (var (id, stream) in streamVoices)
        {
            // A stream that is not looped stops itself at its end.
            if (IsMusicStreamPlaying(stream.Music)) UpdateMusicStream(stream.Music);
            else if (!stream.Music.Looping) finished.Add(id);
        }
        for (var i = 0; i < finished.Count; i++) StopVoice(finished[i]);
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else finished.Add(id);
        }
        for (var i = 0; i < finished.Count; i++) StopVoice(finished[i]);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var v in voices.Values) UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var c in clips) c.Dispose();
        clips.Clear();
        foreach (var stream in streams) stream.Dispose();
        streams.Clear();
        streamVoices.Clear();
        IsReady = false;
        if (ownsDevice) CloseAudioDevice();
        ownsDevice = false;
    }

    private readonly record struct Voice(Sound Sound, ClipSounds Clip, bool Loop);

    /// <summary>A clip played from its file as it goes: one voice at a time.</summary>
    private sealed class StreamedClip(Music music)
    {
        public Music Music { get; set; } = music;
        public int Voice { get; set; }
        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            UnloadMusicStream(Music);
        }
    }

    /// <summary>A clip's sound and the aliases made for overlapping one-shots, made when first needed.</summary>
    private sealed class ClipSounds(Sound source)
    {
        private readonly List<Sound> copies = new() { source };
        private int next;

        public Sound Source { get; } = source;
        public bool Disposed { get; private set; }

        public Sound NextFree()
        {
            for (var i = 0; i < copies.Count; i++)
            {
                if (!IsSoundPlaying(copies[i])) return copies[i];
            }
            if (copies.Count < OneShotsPerClip)
            {
                var alias = LoadSoundAlias(Source);
                copies.Add(alias);
                return alias;
            }
            // All copies busy: restart the one whose turn it is.
            next = (next + 1) % copies.Count;
            return copies[next];
        }

        public int CountPlaying()
        {
            var n = 0;
            for (var i = 0; i < copies.Count; i++)
            {
                if (IsSoundPlaying(copies[i])) n++;
            }
            return n;
        }

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            for (var i = 1; i < copies.Count; i++) UnloadSoundAlias(copies[i]);
            UnloadSound(Source);
            copies.Clear();
        }
    }
}
