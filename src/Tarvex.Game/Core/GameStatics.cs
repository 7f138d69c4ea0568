namespace Tarvex.Utilities;

/// <summary>
/// The game's static slots (one-instance components, settings caches, class-wide flags) live for the
/// process; every new world (the game's, the validator's, each test's) starts by clearing them here.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ClearAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var reset in all) reset();
    }
}
