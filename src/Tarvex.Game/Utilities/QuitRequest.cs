using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>
/// The player asked to leave the game. A host that can end its loop sets <see cref="Handler"/>; without one, a
/// windowed run ends the process (progress and settings are already on disk: both are written on every change),
/// and a headless run only records the request.
/// </summary>
public sealed class QuitRequest
{
    private QuitRequest()
    {
    }

    public bool IsRequested { get; private set; }

    /// <summary>How the host ends the run; null when it has no way to be told.</summary>
    public Action? Handler { get; set; }

    public static QuitRequest For(World world) => world.GetService(static _ => new QuitRequest());

    public void Request(World world)
    {
        IsRequested = true;
        world.Log.Info("Quit requested by the player.");
        if (Handler != null) Handler();
        else if (!world.Headless) Environment.Exit(0);
    }
}
