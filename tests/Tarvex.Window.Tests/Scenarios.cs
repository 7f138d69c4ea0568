/*
 * Runs one named window or audio scenario per process and reports it twice: through the exit code
 * and through a flat JSON object of measurements. Main builds the log with a capturing sink, hands
 * the log and one shared dictionary to the scenario picked by the first argument, then adds the
 * log counts and has Write save everything. The tests look values up by key, so a renamed key has
 * to change on both sides. A scenario that throws leaves no result from its run, because saving
 * comes after it returns.
 */
using System.Globalization;
using System.Text.Json;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Tarvex.Tests.Shared;

namespace Tarvex.Window.Tests;

/// <summary>The child program: runs one scenario and writes what it saw to result.json in its work folder.</summary>
public static partial class Scenarios
{
    /// <summary>
    /// Exit code 0 means the scenario ran through. 2 means too few arguments or an unknown name;
    /// only the unknown name still produces a result.json, holding just the two log counts.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: <scenario> <work folder> [args]");
            return 2;
        }
        var work = args[1];
        var results = new Dictionary<string, object>();
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        log.AddSink(new ConsoleLogSink());
        // "crowd" reads args[2] unconditionally and parses it as an integer, so it needs a third
        // argument. "placement" and "fullscreen" fall back to an empty string without one.
        var code = args[0] switch
        {
            "audio" => Audio(work, log, results),
            "scene" => Scene(work, log, results),
            "crowd" => Crowd(work, log, results, int.Parse(args[2], CultureInfo.InvariantCulture)),
            "label-change" => LabelChange(work, log, results),
            "banner-turn" => BannerTurn(work, log, results),
            "shapes-after-text" => ShapesAfterText(work, log, results),
            "height-fade" => HeightFade(work, log, results),
            "resize-button" => ResizeButton(work, log, results),
            "placement" => Placement(work, log, results, args.Length > 2 ? args[2] : ""),
            "shots" => Shots(work, log, results, args),
            "moments" => Moments(work, log, results, args),
            "fullscreen" => Fullscreen(work, log, results, args.Length > 2 ? args[2] : ""),
            "taps" => Taps(work, log, results, args),
            "f11-key" => F11Key(work, log, results),
            "focus-shots" => FocusShots(work, log, results, args),
            "skin-shots" => SkinShots(work, log, results, args),
            "two-windows" => TwoWindows(work, log, results),
            "out-of-sight" => OutOfSight(work, log, results),
            "still" => Still(work, log, results),
            "rasteriser" => Rasteriser(work, log, results),
            "scale-change" => ScaleChange(work, log, results),
            _ => 2,
        };
        // Counted after the scenario has returned, so messages logged while its own using
        // variables are disposed are included. Each entry counts under its exact level: one error
        // gives errors 1 and warnings 0. A scenario's own value under either key is overwritten.
        results["warnings"] = capture.Entries.Count(e => e.Level == LogLevel.Warning);
        results["errors"] = capture.Entries.Count(e => e.Level == LogLevel.Error);
        Write(Path.Combine(work, "result.json"), results);
        return code;
    }

    private static void Write(string path, Dictionary<string, object> results)
    {
        using var stream = File.Create(path);
        // Disposed before the stream, in reverse order of declaration, which flushes the buffered
        // JSON while the file is still open.
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        foreach (var (k, v) in results)
        {
            json.WritePropertyName(k);
            switch (v)
            {
                case bool b: json.WriteBooleanValue(b); break;
                case int i: json.WriteNumberValue(i); break;
                case float f: json.WriteNumberValue(f); break;
                case double d: json.WriteNumberValue(d); break;
                // Everything but the four types above becomes a JSON string, so a long 5 is
                // written as "5" and not as a number. Values must not be null.
                default: json.WriteStringValue(v.ToString()); break;
            }
        }
        json.WriteEndObject();
    }

    /// <summary>The repository's content folder (the shipped font lives there).</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Requiring a Fonts subfolder passes over a content folder that lacks one, and the
            // climb goes on to the parent until the root has none.
            if (Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }

    private static int Audio(string work, Log log, Dictionary<string, object> results)
    {
        // ALSA's null device swallows sound as fast as it is mixed, so a clip "plays" for a sliver of its
        // length: a long clip keeps it sounding for long enough to be seen.
        var wav = Path.Combine(work, "tone.wav");
        TestWav.WriteTone(wav, 240f, 8000);
        using var device = RaylibAudioDevice.Open(log);
        results["ready"] = device.IsReady;
        var clip = device.LoadClip(wav);
        results["clipLoaded"] = clip != null;
        // Returning early keeps what was measured so far: result.json then has ready and
        // clipLoaded but no later audio keys.
        if (clip == null) return 1;
        results["clipLength"] = clip.Length;
        device.PlayOneShot(clip, 0.5f);
        results["oneShotPlaying"] = device.IsPlaying(clip);
        // More one-shots than the pool holds: the oldest is taken over, nothing breaks.
        for (var i = 0; i < RaylibAudioDevice.OneShotsPerClip + 2; i++) device.PlayOneShot(clip, 1f);
        results["copiesPlaying"] = device.CountPlaying(clip);
        var voice = device.StartVoice(clip, 0.7f, loop: true);
        results["voicePlaying"] = device.IsVoicePlaying(voice);
        device.SetVoiceVolume(voice, 0.2f);
        device.MasterVolume = 0.5f;
        device.Muted = true;
        device.StopVoice(voice);
        results["voiceStopped"] = !device.IsVoicePlaying(voice);
        results["missingClip"] = device.LoadClip(Path.Combine(work, "absent.wav")) == null;
        device.Muted = false;

        // A shipped track streams: it loads with its length, plays looped and is fed from the late update.
        var music = device.LoadClip(Path.Combine(ContentRoot(), "Sounds", "MenuMusic.qoa"));
        results["musicLoaded"] = music != null;
        if (music == null) return 1;
        results["musicLength"] = music.Length;
        var track = device.StartVoice(music, 0.5f, loop: true);
        // Five rounds with 20 ms sleeps give the stream about 100 ms of feeding before its state
        // is read.
        for (var i = 0; i < 5; i++)
        {
            device.LateUpdate(null!);
            Thread.Sleep(20);
        }
        results["musicPlaying"] = device.IsVoicePlaying(track);
        device.StopVoice(track);
        results["musicStopped"] = !device.IsVoicePlaying(track);
        return 0;
    }
}
