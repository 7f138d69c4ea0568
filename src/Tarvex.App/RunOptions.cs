using Tarvex.Bot;

namespace Tarvex.App;

public sealed class RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>The scripted player taps, answers and presses on the end screens.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With autoplay: stop after this many finished levels, printing one line each.</summary>
    public int? Levels { get; init; }

    /// <summary>Play this level file instead of the level list.</summary>
    public string? LevelFile { get; init; }

    /// <summary>How the scripted player answers the boss quiz.</summary>
    public QuizPolicy Quiz { get; init; } = QuizPolicy.Right;

    /// <summary>Windowed runs: save a PNG of the last frame (give --frames too).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Show the debug-only objects as if the settings' debug mode were on.</summary>
    public bool Debug { get; init; }

    /// <summary>Open the arena with this many units a side instead of the game.</summary>
    public int? Arena { get; init; }
}
