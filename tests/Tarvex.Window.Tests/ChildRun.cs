/*
 * Launches this same test assembly again through `dotnet exec`, waits for it to end and turns what
 * it left behind into a `Result`. The child reports through `result.json` in the work folder,
 * while its console text is kept for failure messages. A nonzero exit code is returned, not
 * thrown, so callers check `ExitCode` themselves; only a child that fails to start or runs past
 * the time limit throws here.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tarvex.Window.Tests;

/// <summary>
/// Runs one scenario of <see cref="Scenarios"/> in a child process: raylib allows one window per process and
/// reads the sound configuration once, so each scenario gets a fresh process with its own environment.
/// </summary>
public static class ChildRun
{
    /// <summary>
    /// `Values` holds the top-level properties of `result.json` and is empty when the child wrote
    /// none; the accessors then throw with the child's output, which shows why.
    /// </summary>
    public sealed record Result(int ExitCode, string Output, Dictionary<string, JsonElement> Values, string WorkDir)
    {
        public double Number(string key) => Values.TryGetValue(key, out var v) ? v.GetDouble() : throw new KeyNotFoundException($"{key} missing; child output:\n{Output}");
        public string Text(string key) => Values.TryGetValue(key, out var v) ? v.ToString() : throw new KeyNotFoundException($"{key} missing; child output:\n{Output}");
        public bool Flag(string key) => Values.TryGetValue(key, out var v) ? v.GetBoolean() : throw new KeyNotFoundException($"{key} missing; child output:\n{Output}");
    }

    public static Result Run(string scenario, IReadOnlyDictionary<string, string>? environment = null, string? workDir = null, params string[] args)
    {
        DisplayHold.Ensure();
        workDir ??= Directory.CreateTempSubdirectory("tarvex-window-").FullName;
        var resultFile = Path.Combine(workDir, "result.json");
        // A caller may pass a folder used before; without this, a child that died early would seem
        // to have reported the older values.
        File.Delete(resultFile);
        var assembly = typeof(ChildRun).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        // The scenario becomes `args[0]` and the work folder `args[1]`, so a caller's own
        // arguments begin at `args[2]`, where `FocusShots` reads its size.
        start.ArgumentList.Add(scenario);
        start.ArgumentList.Add(workDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(workDir, "config");
        // The game's 3D view at full size: the size chosen from frame costs would make shots vary with the load.
        var settings = Path.Combine(workDir, "config", "tarvex", "settings.json");
        if (!File.Exists(settings))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
            File.WriteAllText(settings, """{"float":{},"int":{"renderScale":100},"string":{}}""");
        }
        // Applied last, so a caller's value replaces an inherited one or the `XDG_CONFIG_HOME` set
        // above.
        if (environment != null)
        {
            foreach (var (k, v) in environment) start.Environment[k] = v;
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("child did not start");
        // Both pipes are drained while the child runs: a full one would block its writes until the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"scenario {scenario} did not finish in 120 s");
        }
        var output = stdout.Result + stderr.Result;
        var values = new Dictionary<string, JsonElement>();
        if (File.Exists(resultFile))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(resultFile));
            // Cloned because the elements outlive `doc`, which is disposed at the end of this
            // block.
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        }
        return new Result(process.ExitCode, output, values, workDir);
    }
}
