namespace Tarvex.Engine;

/// <summary>
/// While the preferences could not be written (full or read-only disk), tries again every
/// <see cref="RetrySeconds"/>, so progress reaches the disk once it has room even if nothing changes meanwhile.
/// </summary>
public sealed class PreferencesRetry : ILateSystem
{
    public const double RetrySeconds = 10;

    private double nextTry;

    public int Order => 900;

    public void LateUpdate(World world)
    {
        var prefs = world.Preferences;
        if (!prefs.WriteFailing)
        {
            nextTry = world.Clock.UnscaledTime + RetrySeconds;
            return;
        }
        if (world.Clock.UnscaledTime < nextTry) return;
        nextTry = world.Clock.UnscaledTime + RetrySeconds;
        prefs.RetryWrite();
    }
}
