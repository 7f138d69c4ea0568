namespace Tarvex.Engine.Raylib;

/// <summary>Runs a world in a desktop window: the window, its renderer, input and audio device.</summary>
public static class RaylibHost
{
    /// <summary>
    /// Opens the window, plugs the renderer, input and audio device into <paramref name="world"/> and runs
    /// frames until the window closes or <see cref="WindowOptions.Frames"/> frames ran. Returns the exit code.
    /// </summary>
    public static int RunWindowed(World world, WindowOptions options)
    {
        using var window = RaylibWindow.Open(world, options);
        if (window == null) return 1;
        window.Run();
        return 0;
    }
}
