using System.Diagnostics;
using System.Text.RegularExpressions;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.App.Tests;

/// <summary>A player reporting a problem can name the build from the command line, the log and the settings alike.</summary>
public sealed partial class VersionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-version-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [GeneratedRegex(@"^tarvex ([A-Za-z0-9._+~-]+)\r?\n$")]
    private static partial Regex VersionLine();

    [Fact]
    public void The_version_printed_is_the_checkouts_and_the_log_and_the_settings_card_name_the_same()
    {
        var output = new StringWriter();
        Assert.Equal(0, Cli.Run(["--version"], output, new StringWriter()));
        var match = VersionLine().Match(output.ToString());
        Assert.True(match.Success, $"--version said '{output}'");
        var version = match.Groups[1].Value;
        // Built in a checkout, the version is its description (with "-dirty" when files were changed); else "dev".
        Assert.StartsWith(Describe() ?? "dev", version);

        var data = Path.Combine(dir, "data");
        string? shown = null;
        var code = GameHost.Run(new RunOptions { Headless = true, DataDir = data }, new SettingsProbe(text => shown = text));

        Assert.Equal(0, code);
        Assert.Matches($@"^\S+ \[Information\] Tarvex {Regex.Escape(version)} \(\S+\)$", File.ReadLines(Path.Combine(data, GameHost.LogFileName)).First());
        Assert.Equal($"VERSION {version}", shown);
    }

    /// <summary>Plays into the game scene, whose settings card is built hidden, and reads its version line.</summary>
    private sealed class SettingsProbe(Action<string?> read) : IFrameLoop
    {
        public void Run(World world, int? frames)
        {
            new HeadlessLoop().Run(world, 300);
            read(world.FindAll<Text>(includeInactive: true).SingleOrDefault(t => t.GameObject.Name == "Version")?.Value);
        }
    }

    private static string? Describe()
    {
        try
        {
            var git = new ProcessStartInfo("git", ["describe", "--tags", "--always"])
            {
                WorkingDirectory = AppContext.BaseDirectory,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var process = Process.Start(git)!;
            var text = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (global::System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
