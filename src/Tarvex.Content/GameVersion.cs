using Tarvex.Engine;

namespace Tarvex.Content;

/// <summary>The build's version as the host knows it, for the screens that show it to a player reporting a problem.</summary>
public sealed class GameVersion(string text)
{
    /// <summary>What a world built without a version (a test's) shows.</summary>
    public const string Unknown = "dev";

    public string Text { get; } = text;

    public static string Of(World world) => world.FindService<GameVersion>()?.Text ?? Unknown;
}
