namespace Tarvex.App;

/// <summary>A command line the game cannot run with; its message is the one line the player sees.</summary>
public sealed class CommandLineException(string message, int exitCode = Cli.BadUsage) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
