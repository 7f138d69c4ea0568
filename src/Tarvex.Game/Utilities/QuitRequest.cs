using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>
/// The player asked to leave the game. The host that runs the frame loop sets <see cref="Handler"/> and ends its
/// loop; the rules never end the process themselves. Without a handler the request is only recorded.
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
        Handler?.Invoke();
    }
}
