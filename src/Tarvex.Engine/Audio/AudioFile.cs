namespace Tarvex.Engine;

/// <summary>
/// The sound files the game plays, by their extension: uncompressed WAV for the short cues, QOA for the music and
/// the ambient beds. The audio devices take a clip's length from here, and the content check asks it whether the
/// window's device will play a file.
/// </summary>
public static class AudioFile
{
    /// <summary>The extensions a clip name may resolve to, in the order they are looked for.</summary>
    public static readonly string[] Extensions = [".wav", ".qoa"];

    public static bool IsQoa(string path) => path.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase);

    /// <summary>Seconds of sound in the file; false when it is missing or its header cannot be read.</summary>
    public static bool TryReadLength(string path, out float seconds)
    {
        if (!IsQoa(path)) return WavFile.TryReadLength(path, out seconds);
        var problem = QoaFile.Read(path, out var header);
        seconds = header.Seconds;
        return problem == null;
    }

    /// <summary>Null when the window's audio device will play the file, else what is wrong with it.</summary>
    public static string? PlayProblem(string path)
    {
        if (!IsQoa(path)) return WavFile.PlayProblem(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
        // Decoded whole: a frame cut short or damaged would play as noise or stop the stream early.
        return QoaFile.Decode(bytes, out _, out _);
    }
}
