/*
 * Exercises Preferences through its file: one instance writes, and a fresh one on the same path
 * reads back, as after a restart. The tests cover round trips, failed writes, damaged files that
 * are set aside, and a writer killed in the middle of its work. A capturing sink on the log lets
 * them count what was reported. For the kill test, StressHelper finds or builds a separate
 * program, starts it on the same file, waits until it says it is writing, and kills it after a
 * short delay.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-prefs-").FullName;
    private readonly CaptureLogSink logged = new();
    private readonly Log log = new();

    /// <summary>
    /// xUnit creates the class anew for each test case, theory rows included, so neither files nor
    /// log entries carry over from one case to the next.
    /// </summary>
    public PreferencesTests() => log.AddSink(logged);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        var prefs = new Preferences(PrefsPath, log);
        prefs.SetInt("Progress_Level", 12);
        prefs.SetInt("Resources_Gold", -5);
        prefs.SetString("name", "Армия \"север\"\n");
        prefs.SetFloat("volume", 0.35f);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        // No save is called before this: the new instance can see the values because the setters
        // and DeleteKey have already brought the file up to date.
        var again = new Preferences(PrefsPath, log);

        Assert.Equal(12, again.GetInt("Progress_Level"));
        Assert.Equal(-5, again.GetInt("Resources_Gold"));
        Assert.Equal("Армия \"север\"\n", again.GetString("name"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Empty(logged.Entries);

        again.DeleteAll();
        Assert.False(new Preferences(PrefsPath, log).HasKey("Progress_Level"));
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, so these rows need more than a plain
    /// number in the file; MaxValue and Epsilon would show lost digits or a clipped exponent.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.1f)]
    public void Any_float_can_be_stored_and_read_back(float value)
    {
        new Preferences(PrefsPath, log).SetFloat("f", value);

        var again = new Preferences(PrefsPath, log);

        // Assert.Equal compares with Equals, for which NaN equals NaN; a comparison with == would
        // fail the NaN row.
        Assert.Equal(value, again.GetFloat("f"));
        Assert.Null(again.SetAsidePath);
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_the_values_stay_until_a_write_succeeds()
    {
        // A directory where the file belongs makes every write fail, even for root.
        Directory.CreateDirectory(PrefsPath);
        var prefs = new Preferences(PrefsPath, log);

        prefs.SetInt("Resources_Gold", 10);
        prefs.SetInt("Resources_Gold", 20);

        Assert.Equal(20, prefs.GetInt("Resources_Gold"));
        // Two writes failed but one error is logged, while the value in memory has moved on to 20.
        var error = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // With the folder gone the path is free, so the next set reaches the disk without a new
        // Preferences being made.
        Directory.Delete(PrefsPath);
        prefs.SetInt("Resources_Gold", 30);
        Assert.Equal(30, new Preferences(PrefsPath, log).GetInt("Resources_Gold"));
    }

    /// <summary>
    /// Pairs a label, used in the case's name and in one failure message, with the bytes to put in
    /// the file.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // Used cut in half: the text is 98 bytes, so the cut at 49 falls after the complete entry
        // for Progress_Level and inside the name Resources_Gold. A reader that kept what it had
        // parsed so far would wrongly report level 4.
        var valid = Encoding.UTF8.GetBytes("""{ "version": 1, "int": { "Progress_Level": 4, "Resources_Gold": 250 }, "float": {}, "string": {} }""");
        var garbage = new byte[300];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        // One byte over the limit, yet well-formed JSON: an object holding nothing but spaces. Its
        // size is therefore the one reason to refuse it.
        var huge = new byte[Preferences.MaxFileBytes + 1];
        Array.Fill(huge, (byte)' ');
        huge[0] = (byte)'{';
        huge[^1] = (byte)'}';
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "truncated", valid[..(valid.Length / 2)] },
            { "garbage", garbage },
            { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "text where a number belongs", Encoding.UTF8.GetBytes("""{ "int": { "Progress_Level": "four" } }""") },
            { "number too big", Encoding.UTF8.GetBytes("""{ "int": { "Resources_Gold": 99999999999 } }""") },
            { "section of the wrong kind", Encoding.UTF8.GetBytes("""{ "int": [4] }""") },
            { "null text", Encoding.UTF8.GetBytes("""{ "string": { "name": null } }""") },
            { "broken UTF-8", [.. Encoding.UTF8.GetBytes("{ \"string\": { \"name\": \""), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes("\" } }")] },
            { "nested too deep", Encoding.UTF8.GetBytes(new string('[', 500) + new string(']', 500)) },
            { "huge", huge },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_reported_once_and_never_written_over(string damage, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var prefs = new Preferences(PrefsPath, log);

        Assert.NotNull(prefs.SetAsidePath);
        // The bytes must match exactly: the file is moved aside as it was, not parsed and written
        // out again.
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));
        Assert.False(File.Exists(PrefsPath), damage);
        Assert.False(prefs.HasKey("Progress_Level"));
        Assert.Equal(0, prefs.GetInt("Progress_Level"));
        var warning = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Message);
        Assert.Contains(prefs.SetAsidePath!, warning.Message);

        // Play goes on with a fresh file; the damaged one stays untouched beside it.
        prefs.SetInt("Progress_Level", 3);
        var again = new Preferences(PrefsPath, log);
        Assert.Equal(3, again.GetInt("Progress_Level"));
        Assert.Null(again.SetAsidePath);
        // Still the one warning from the first load: neither the write nor the reload of the fresh
        // file adds an entry.
        Assert.Single(logged.Entries);

        // A second damaged file is set aside under another name: nothing set aside earlier is lost.
        File.WriteAllBytes(PrefsPath, content);
        var third = new Preferences(PrefsPath, log);
        Assert.NotEqual(prefs.SetAsidePath, third.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));
        Assert.Equal(content, File.ReadAllBytes(third.SetAsidePath!));
    }

    // The child's payload for counter n: see tests/Tarvex.Engine.PrefsStress/Program.cs.
    private static string Payload(int n) => $"{n}|{new string((char)('a' + n % 26), 1000 + n % 997)}";

    /// <summary>
    /// Kills a writer process thirty times on the same file and checks after each kill that the
    /// file loads cleanly and holds values that belong together. Each round starts from what the
    /// previous kill left behind.
    /// </summary>
    [Fact]
    public void A_process_killed_while_writing_always_leaves_the_old_or_the_new_values()
    {
        var helper = StressHelper.Locate();
        // The seed fixes the delays, 0 to 39 ms, but not the exact point in a write where a kill
        // lands, which still varies between runs.
        var random = new Random(20240601);
        var seed = new Preferences(PrefsPath, log);
        seed.SetInt("counter", 0);
        // Payload(0) is "0|" and 1000 times 'a', Payload(1) is "1|" and 1001 times 'b'; number,
        // letter and length all change, so a mixture of two writes matches neither.
        seed.SetString("payload", Payload(0));
        seed.SetFloat("ratio", 0f);
        var last = 0;

        for (var round = 0; round < 30; round++)
        {
            StressHelper.RunAndKill(helper, PrefsPath, TimeSpan.FromMilliseconds(random.Next(0, 40)));

            var prefs = new Preferences(PrefsPath, log);
            Assert.Null(prefs.SetAsidePath);
            Assert.Empty(logged.Entries);
            // A missing key reads as -1, which fails the next check because last is at least 0.
            var counter = prefs.GetInt("counter", -1);
            // Even after a delay of 0 ms the counter must have moved on, so this counts on the
            // child having stored a new one before it announces itself.
            Assert.True(counter >= last + 1, $"round {round}: counter {counter} after {last}");
            // Each write is one whole file: the payload and the ratio are for this counter or, when the kill
            // came between the writes, for the next one; the ratio is never ahead of the payload.
            var payload = prefs.GetString("payload");
            var ratio = prefs.GetFloat("ratio");
            // With counter 5, Payload(5) gives 5 and Payload(6) gives 6, the latter when the kill
            // came after the payload write and before the counter write; anything else gives -1.
            var payloadFor = payload == Payload(counter) ? counter : payload == Payload(counter + 1) ? counter + 1 : -1;
            Assert.True(payloadFor >= 0, $"round {round}: payload does not belong to counter {counter}");
            // Exact comparison works because the same division gives the same float and the file
            // returns floats unchanged. With counter 5 and payload 6 the ratio may be for 5 or 6;
            // with payload 5 a ratio for 6 fails, as does -1.
            var ratioFor = ratio == counter / 7f ? counter : ratio == (counter + 1) / 7f ? counter + 1 : -1;
            Assert.True(ratioFor >= counter && ratioFor <= payloadFor, $"round {round}: ratio {ratio} for counter {counter}");
            last = counter;
        }

        Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
    }

    private static class StressHelper
    {
        /// <summary>
        /// Returns the path of the stress program's dll, building it first if it is missing, older
        /// than its source, or was built with a different engine. The repository root is found by
        /// walking up from the test binaries to the folder that holds Tarvex.slnx.
        /// </summary>
        public static string Locate()
        {
            var baseDir = AppContext.BaseDirectory;
            var repo = new DirectoryInfo(baseDir);
            while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Tarvex.slnx"))) repo = repo.Parent;
            Assert.True(repo != null, $"no Tarvex.slnx above {baseDir}");
            // The separators on both sides make this match a whole folder name, so a folder called
            // ReleaseNotes does not count; without a match the configuration is Debug.
            var config = baseDir.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var project = Path.Combine(repo!.FullName, "tests", "Tarvex.Engine.PrefsStress");
            var output = Path.Combine(project, "bin", config, "net10.0");
            var dll = Path.Combine(output, "Tarvex.Engine.PrefsStress.dll");
            // The child must run the engine these tests were built against: rebuild it when it lags behind.
            if (!File.Exists(dll) || !SameFile(Path.Combine(output, "Tarvex.Engine.dll"), Path.Combine(baseDir, "Tarvex.Engine.dll"))
                || File.GetLastWriteTimeUtc(Path.Combine(project, "Program.cs")) > File.GetLastWriteTimeUtc(dll))
            {
                Build(Path.Combine(project, "Tarvex.Engine.PrefsStress.csproj"), config);
            }
            return dll;
        }

        /// <summary>
        /// Compares contents, not times, since a copied dll can carry a misleading time. A missing
        /// file counts as different, which leads to a build.
        /// </summary>
        private static bool SameFile(string a, string b) =>
            File.Exists(a) && File.Exists(b) && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

        private static void Build(string csproj, string config)
        {
            var start = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Node reuse and build servers are turned off so that no process outlives the build:
            // one that had inherited the output pipes would keep the reads below from ending.
            foreach (var a in new[] { "build", csproj, "-c", config, "-v", "q", "-nologo", "-nr:false", "--disable-build-servers", "-p:UseSharedCompilation=false" })
            {
                start.ArgumentList.Add(a);
            }
            using var build = Process.Start(start)!;
            // Both streams are drained while the build runs; if one pipe filled up, the build
            // would block and the wait below would time out.
            var stdout = build.StandardOutput.ReadToEndAsync();
            var stderr = build.StandardError.ReadToEndAsync();
            Assert.True(build.WaitForExit(TimeSpan.FromMinutes(3)), "building the stress helper took too long");
            // The message is put together even when the build succeeded, so both Result calls wait
            // here for the streams to close.
            Assert.True(build.ExitCode == 0, $"building the stress helper failed:\n{stdout.Result}\n{stderr.Result}");
        }

        /// <summary>
        /// The dotnet command line sets this variable to its own path, so the child runs on the
        /// same host; when it is unset or empty, "dotnet" is looked up on the PATH.
        /// </summary>
        private static string Dotnet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

        /// <summary>Starts the writer, lets it write for <paramref name="after"/>, then kills it with SIGKILL.</summary>
        public static void RunAndKill(string dll, string prefsPath, TimeSpan after)
        {
            var start = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(prefsPath);
            using var child = Process.Start(start)!;
            // The child's error text is only read once it has exited: reading it earlier would wait for that.
            var stderr = child.StandardError.ReadToEndAsync();
            // Ends the child before describing it: ExitCode throws while a process is running, and
            // the error text is complete once it has exited.
            string Failure(string what)
            {
                if (!child.HasExited) child.Kill();
                child.WaitForExit();
                return $"{what}: exit code {child.ExitCode}\n{stderr.Result}";
            }
            try
            {
                // Waiting for the child's line keeps its start-up time out of the delay. If the
                // child closes its output without a line, the result is null and is reported as a
                // failed start.
                var announced = child.StandardOutput.ReadLineAsync();
                if (!announced.Wait(TimeSpan.FromSeconds(30)) || announced.Result != "writing") Assert.Fail(Failure("the writer did not start"));
                Thread.Sleep(after);
                // A child that has already ended cannot be caught in a write, so the round would
                // prove nothing.
                if (child.HasExited) Assert.Fail(Failure("the writer stopped by itself"));
            }
            finally
            {
                if (!child.HasExited) child.Kill(); // SIGKILL on Linux: no handlers, no flushing, no cleanup
                // Kill does not wait for the process to end; without this the caller could open
                // the file while the child still had it in use.
                child.WaitForExit();
            }
        }
    }
}
