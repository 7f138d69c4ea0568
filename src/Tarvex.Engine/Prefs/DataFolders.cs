namespace Tarvex.Engine;

/// <summary>Where saves, logs and SDK records live, and where desktop settings live.</summary>
public static class DataFolders
{
    /// <summary>
    /// The given folder, else $XDG_DATA_HOME/tarvex, else ~/.local/share/tarvex (on macOS <see cref="MacFolder"/>);
    /// null when there is no home folder to put it in. A relative XDG_DATA_HOME is ignored, as the XDG rules ask: it
    /// would move with the current folder.
    /// </summary>
    public static string? Data(string? overridePath)
    {
        if (!string.IsNullOrEmpty(overridePath)) return Path.GetFullPath(overridePath);
        return Under("XDG_DATA_HOME", ".local", "share");
    }

    /// <summary>
    /// $XDG_CONFIG_HOME/tarvex, else ~/.config/tarvex (on macOS the data's folder: the file names differ); null when
    /// there is no home folder (nothing is kept).
    /// </summary>
    public static string? Config() => Under("XDG_CONFIG_HOME", ".config");

    /// <summary>Why <see cref="Data"/> found no folder, for the one line that says so.</summary>
    public const string NoHomeReason = "there is no home folder (HOME is not set to a full path) and no XDG_DATA_HOME";

    /// <summary>Where a Mac keeps an application's own files: ~/Library/Application Support/Tarvex.</summary>
    public static string MacFolder(string home) => Path.Combine(home, "Library", "Application Support", "Tarvex");

    private static string? Under(string variable, params string[] inHome)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "tarvex");
        var home = Home();
        if (home == null) return null;
        return OperatingSystem.IsMacOS() ? MacFolder(home) : Path.Combine([home, .. inHome, "tarvex"]);
    }

    // HOME, else the account's home from the user database; a relative or empty one is no place to keep a save,
    // which would then follow the current folder (from / nothing could be written at all).
    private static string? Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.IsPathFullyQualified(home) ? home : null;
    }
}
