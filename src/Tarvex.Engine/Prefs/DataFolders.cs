namespace Tarvex.Engine;

/// <summary>Where saves, logs and SDK records live, and where desktop settings live.</summary>
public static class DataFolders
{
    /// <summary>The given folder, else $XDG_DATA_HOME/tarvex, else ~/.local/share/tarvex.</summary>
    public static string Data(string? overridePath)
    {
        if (!string.IsNullOrEmpty(overridePath)) return Path.GetFullPath(overridePath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "tarvex");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "tarvex");
    }

    /// <summary>$XDG_CONFIG_HOME/tarvex, else ~/.config/tarvex.</summary>
    public static string Config()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "tarvex");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "tarvex");
    }
}
