/*
 * Exercises Preferences against real files in a temporary folder. A typical test puts a save on
 * disk or lets one instance write it, changes a value, and opens another instance on the same path
 * to see what lasted. The instances in a test share one captured log, so counts of entries cover
 * them together. Theory rows supply damaged bytes, salvageable JSON and read errors, and a
 * DataDisk hook injects the failing reads. The kill test leaves the process: StressHelper builds a
 * writer program when needed, runs it on the save and kills it, and the test then checks what the
 * file holds.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so a case starts with an empty folder.
    /// The tests that count files or look for set-aside copies depend on that.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-prefs-").FullName;
    private readonly CaptureLogSink logged = new();
    private readonly Log log = new();

    public PreferencesTests() => log.AddSink(logged);

    /// <summary>
    /// Recursive because tests leave backups, set-aside copies and a "data" subfolder beside the
    /// save, and a plain delete throws on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsPath => Path.Combine(dir, "prefs.json");

    [Fact]
    public void Values_of_every_kind_survive_a_restart()
    {
        var prefs = new Preferences(PrefsPath, log);
        prefs.SetInt("Progress_Level", 12);
        prefs.SetInt("Resources_Gold", -5);
        // Quotes, a line break and Cyrillic letters need escaping or encoding in JSON, and 0.35
        // has no exact binary form, so both values show whether the round trip is exact.
        prefs.SetString("name", "Армия \"север\"\n");
        prefs.SetFloat("volume", 0.35f);
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");

        // Nothing is flushed or closed before this second instance opens the path, so the values
        // are found only if the setters and DeleteKey had already written them to disk.
        var again = new Preferences(PrefsPath, log);

        Assert.Equal(12, again.GetInt("Progress_Level"));
        Assert.Equal(-5, again.GetInt("Resources_Gold"));
        Assert.Equal("Армия \"север\"\n", again.GetString("name"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Empty(logged.Entries);

        // DeleteAll has to reach the disk as well: the check goes through yet another instance,
        // not through the one that was cleared.
        again.DeleteAll();
        Assert.False(new Preferences(PrefsPath, log).HasKey("Progress_Level"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0.1f)]
    public void Any_float_can_be_stored_and_read_back(float value)
    {
        // JSON has no number literal for NaN or the infinities, so these rows need some other
        // written form. The null SetAsidePath and the empty log show that the reader accepts that
        // form as ordinary data. Assert.Equal treats NaN as equal to NaN.
        new Preferences(PrefsPath, log).SetFloat("f", value);

        var again = new Preferences(PrefsPath, log);

        Assert.Equal(value, again.GetFloat("f"));
        Assert.Null(again.SetAsidePath);
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_the_values_stay_until_a_write_succeeds()
    {
        // A file where the save's folder belongs makes every write fail, even for root.
        var save = Path.Combine(dir, "data", "prefs.json");
        File.WriteAllText(Path.Combine(dir, "data"), "in the way");
        var prefs = new Preferences(save, log);

        // Both writes fail, yet the log must hold one error, so the second failure is not reported
        // again. The value 20 is served from memory.
        prefs.SetInt("Resources_Gold", 10);
        prefs.SetInt("Resources_Gold", 20);

        Assert.Equal(20, prefs.GetInt("Resources_Gold"));
        var error = Assert.Single(logged.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // With the blocking file gone the "data" folder can be created, so the next change
        // succeeds and a new instance reads 30 from disk.
        File.Delete(Path.Combine(dir, "data"));
        prefs.SetInt("Resources_Gold", 30);
        Assert.Equal(30, new Preferences(save, log).GetInt("Resources_Gold"));
    }

    /// <summary>
    /// Contents that must be rejected as a whole, unlike the rows of Salvageable, which parse and
    /// lose single values. The random bytes come from a fixed seed and are the same on each run.
    /// The huge row is one byte over MaxFileBytes but otherwise a well-formed empty object padded
    /// with spaces, so its size alone has to condemn it. The bytes 0xFF and 0xFE never occur in
    /// UTF-8, and here they stand between tokens, where no single value could be given up for them.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var valid = Encoding.UTF8.GetBytes("""{ "version": 1, "int": { "Progress_Level": 4, "Resources_Gold": 250 }, "float": {}, "string": {} }""");
        var garbage = new byte[300];
        new Random(7).NextBytes(garbage);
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
            { "broken UTF-8 outside a text", [.. Encoding.UTF8.GetBytes("{ \"int\": { \"Progress_Level\": 4 "), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes(" } }")] },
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
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));
        // The save was moved, not copied, so its path is free for a new file. The row's name is
        // passed as the message to tell which kind of damage failed.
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
        // Still the one warning from the first load: neither the new write nor the clean reopening
        // adds an entry.
        Assert.Single(logged.Entries);

        // A second damaged file is set aside under another name: nothing set aside earlier is lost.
        File.WriteAllBytes(PrefsPath, content);
        var third = new Preferences(PrefsPath, log);
        Assert.NotEqual(prefs.SetAsidePath, third.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));
        Assert.Equal(content, File.ReadAllBytes(third.SetAsidePath!));
    }

    /// <summary>
    /// Ints holds the keys that must survive with their values, and Reset the fragments that must
    /// appear in the report; an empty Reset means the load must be silent. The first entry of Ints
    /// is checked again after Resources_Gold is set to 900, so it must be some other key.
    /// </summary>
    public sealed record Salvage(string Name, string Json, (string Key, int Value)[] Ints, string[] Reset)
    {
        /// <summary>
        /// Gives the test runner a short row name in place of the record's full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Two rows must load without a report: 5e2 is the whole number 500, and a byte-order mark or
    /// trailing commas cost no value. 2147483648 is one more than int.MaxValue, so that key is
    /// reset while its neighbour stays. Where a section comes twice, Progress_Level goes from 5 to
    /// 6 and Resources_Gold keeps the 70 of the first section; the repetition is reported although
    /// both values are usable.
    /// </summary>
    public static TheoryData<Salvage> Salvageable() => new()
    {
        new("an int past its range", """{ "version": 1, "int": { "Progress_Level": 6, "Resources_Gold": 2147483648 } }""", [("Progress_Level", 6)], ["Resources_Gold = 2147483648"]),
        new("null, a text and a huge number where ints belong", """{ "int": { "Progress_Level": 6, "a": null, "b": "four", "c": 1e309 } }""", [("Progress_Level", 6)], ["a = null", "b = \"four\"", "c = 1e309"]),
        new("a whole number with an exponent", """{ "int": { "Progress_Level": 6, "Resources_Gold": 5e2 } }""", [("Progress_Level", 6), ("Resources_Gold", 500)], []),
        new("a float out of range and a null text", """{ "int": { "Progress_Level": 6 }, "float": { "volume": 1e309 }, "string": { "name": null } }""", [("Progress_Level", 6)], ["volume = 1e309", "name = null"]),
        new("broken UTF-8 in a text", "{ \"int\": { \"Progress_Level\": 6 }, \"string\": { \"name\": \"\u00ff\" } }", [("Progress_Level", 6)], ["name = (bytes that are not UTF-8)"]),
        new("a section of the wrong kind", """{ "int": { "Progress_Level": 6 }, "float": [4] }""", [("Progress_Level", 6)], ["section 'float'"]),
        new("a byte-order mark and a trailing comma", "\uFEFF{ \"version\": 1, \"int\": { \"Progress_Level\": 6, \"Resources_Gold\": 70, }, }", [("Progress_Level", 6), ("Resources_Gold", 70)], []),
        new("a key twice: the later one wins", """{ "int": { "Progress_Level": 5, "Progress_Level": 6 } }""", [("Progress_Level", 6)], ["'Progress_Level' appears twice in 'int'"]),
        new("a section twice: merged, the later one wins", """{ "int": { "Progress_Level": 5, "Resources_Gold": 70 }, "int": { "Progress_Level": 6 } }""", [("Progress_Level", 6), ("Resources_Gold", 70)], ["section 'int' appears twice"]),
        new("a version that is no number", """{ "version": "two", "int": { "Progress_Level": 6 } }""", [("Progress_Level", 6)], ["version = \"two\" as 1"]),
    };

    [Theory]
    [MemberData(nameof(Salvageable))]
    public void A_save_that_parses_keeps_every_usable_value_and_names_each_one_it_resets_in_one_warning(Salvage row)
    {
        // U+00FF stands for a byte that is no UTF-8 (0xFF), which a C# text cannot hold.
        var original = Encoding.Latin1.GetBytes(row.Json.Replace("\uFEFF", "\u00EF\u00BB\u00BF"));
        // Latin-1 turns each character up to U+00FF into the byte of the same value, so U+00FF
        // becomes a lone 0xFF. The byte-order mark lies beyond that range and was therefore
        // replaced by three characters that yield EF BB BF.
        File.WriteAllBytes(PrefsPath, original);

        var prefs = new Preferences(PrefsPath, log);

        // Salvage is a state of its own: the file is not called damaged, it is not moved away, and
        // saving stays allowed.
        Assert.Null(prefs.DamageReason);
        Assert.Null(prefs.SetAsidePath);
        Assert.Null(prefs.NotSavingReason);
        // The fallback of -1 is no row's expected value, so a lost key cannot pass for a kept one.
        foreach (var (key, value) in row.Ints) Assert.Equal(value, prefs.GetInt(key, -1));
        if (row.Reset.Length == 0)
        {
            Assert.Null(prefs.SalvageReport);
            Assert.Empty(logged.Entries);
        }
        else
        {
            var warning = Assert.Single(logged.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            foreach (var reset in row.Reset) Assert.Contains(reset, prefs.SalvageReport);
            Assert.Contains(prefs.SalvageReport!, warning.Message);
        }
        // The first change keeps the file as it came as the last good copy and writes what was kept.
        prefs.SetInt("Resources_Gold", 900);
        Assert.Equal(original, File.ReadAllBytes(prefs.BackupPath!));
        var again = new Preferences(PrefsPath, log);
        // The rewritten file no longer has the irregularities, so the report is not repeated at
        // the next start.
        Assert.Null(again.SalvageReport);
        Assert.Equal(row.Ints[0].Value, again.GetInt(row.Ints[0].Key));
    }

    [Fact]
    public void Sections_and_keys_this_version_does_not_know_are_written_back_as_they_came()
    {
        File.WriteAllText(PrefsPath, """{ "version": 1, "int": { "Progress_Level": 3, "Future_Streak": 9 }, "achievements": { "first_win": [2027, 1, 3], "note": null }, "cloud": "on" }""");
        var prefs = new Preferences(PrefsPath, log);

        prefs.SetInt("Progress_Level", 4);

        // Parsed without Preferences, so that the test sees the file itself, including sections
        // the class does not know.
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = written.RootElement;
        // GetRawText keeps the spacing, so the unknown section has to come back character for
        // character; equivalent JSON in another layout would fail.
        Assert.Equal("""{ "first_win": [2027, 1, 3], "note": null }""", root.GetProperty("achievements").GetRawText());
        Assert.Equal("on", root.GetProperty("cloud").GetString());
        Assert.Equal(9, root.GetProperty("int").GetProperty("Future_Streak").GetInt32());
        Assert.Equal(4, root.GetProperty("int").GetProperty("Progress_Level").GetInt32());
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void A_save_of_a_newer_version_is_played_from_and_never_written_over()
    {
        var newer = Encoding.UTF8.GetBytes("""{ "version": 2, "int": { "Progress_Level": 8, "Resources_Gold": 640 }, "inventory": { "gems": 3 } }""");
        File.WriteAllBytes(PrefsPath, newer);

        var prefs = new Preferences(PrefsPath, log);
        prefs.SetInt("Progress_Level", 9);

        Assert.Equal(2, prefs.FileVersion);
        // The 9 lives only in memory, while 640 came from the newer file: reading and changing
        // values go on although saving is off.
        Assert.Equal((9, 640), (prefs.GetInt("Progress_Level"), prefs.GetInt("Resources_Gold")));
        Assert.Contains("newer version", prefs.NotSavingReason);
        Assert.Equal(newer, File.ReadAllBytes(PrefsPath));
        // The save is the only file in the folder, so no backup, temporary file or set-aside copy
        // was made either.
        Assert.Equal([PrefsPath], Directory.GetFiles(dir));
        Assert.Single(logged.Entries);
    }

    /// <summary>
    /// Two of these exceptions do not derive from IOException, so handling that type alone would
    /// not pass all the rows.
    /// </summary>
    public static TheoryData<string, Exception> ReadErrors() => new()
    {
        { "I/O error", new IOException("Input/output error") },
        { "no descriptor left", new IOException("Too many open files") },
        { "owned by another user", new UnauthorizedAccessException("Permission denied") },
        { "no memory", new OutOfMemoryException() },
    };

    [Theory]
    [MemberData(nameof(ReadErrors))]
    public void A_read_that_keeps_failing_is_no_damage_the_save_and_its_last_good_copy_stay_and_nothing_is_written(string row, Exception error)
    {
        var save = Encoding.UTF8.GetBytes("""{ "version": 1, "int": { "Progress_Level": 6, "Resources_Gold": 300 } }""");
        var good = Encoding.UTF8.GetBytes("""{ "version": 1, "int": { "Progress_Level": 5, "Resources_Gold": 200 } }""");
        File.WriteAllBytes(PrefsPath, save);
        File.WriteAllBytes(PrefsPath + ".bak", good);
        var tries = 0;
        // The path test comes before the counter, so tries counts reads of the save only and the
        // .bak file stays readable. The comparison with 0 holds on every such read; it is there to
        // increment the counter inside the expression.
        var disk = new DataDisk { Fault = (op, path) => op == DiskOperation.Read && path == PrefsPath && ++tries > 0 ? error : null };

        var prefs = new Preferences(PrefsPath, log, new PreferencesOptions { Disk = disk, ReadRetryPause = TimeSpan.Zero });
        prefs.SetInt("Progress_Level", 0);
        prefs.SetInt("Resources_Gold", 0);

        // Three reads in all, over the constructor and both setters: the load gives up after the
        // third, and later changes do not read again.
        Assert.Equal(3, tries);
        Assert.Null(prefs.DamageReason);
        Assert.Equal(error.Message, prefs.ReadFailure);
        Assert.Contains(error.Message, prefs.NotSavingReason);
        Assert.Equal(save, File.ReadAllBytes(PrefsPath));
        Assert.Equal(good, File.ReadAllBytes(PrefsPath + ".bak"));
        // Just the save and its .bak: a file that could not be read must not be set aside.
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.True(logged.Entries.Count == 1, row);
    }

    [Fact]
    public void A_read_that_fails_once_is_tried_again_and_the_save_reads_as_it_is()
    {
        File.WriteAllText(PrefsPath, """{ "version": 1, "int": { "Progress_Level": 6 } }""");
        var tries = 0;
        // Only the first read fails, whatever its path; the zero pause lets the retry follow
        // without a wait.
        var disk = new DataDisk { Fault = (op, _) => op == DiskOperation.Read && ++tries == 1 ? new IOException("Too many open files") : null };

        var prefs = new Preferences(PrefsPath, log, new PreferencesOptions { Disk = disk, ReadRetryPause = TimeSpan.Zero });

        Assert.Equal(6, prefs.GetInt("Progress_Level"));
        Assert.Null(prefs.NotSavingReason);
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void A_damaged_save_whose_last_good_copy_cannot_be_read_writes_nothing_over_either()
    {
        File.WriteAllText(PrefsPath, "{ \"int\": { \"Progress_Le");
        var good = Encoding.UTF8.GetBytes("""{ "version": 1, "int": { "Progress_Level": 5 } }""");
        File.WriteAllBytes(PrefsPath + ".bak", good);
        var disk = new DataDisk { Fault = (op, path) => op == DiskOperation.Read && path.EndsWith(".bak", StringComparison.Ordinal) ? new IOException("Input/output error") : null };

        var prefs = new Preferences(PrefsPath, log, new PreferencesOptions { Disk = disk, ReadRetryPause = TimeSpan.Zero });
        prefs.SetInt("Progress_Level", 0);

        Assert.NotNull(prefs.SetAsidePath);
        Assert.Contains(".bak", prefs.NotSavingReason);
        // The damaged save was moved away and SetInt put nothing in its place, so the path stays
        // empty while the copy with level 5 is kept.
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(good, File.ReadAllBytes(PrefsPath + ".bak"));
    }

    // The child's payload for counter n: see tests/Tarvex.Engine.PrefsStress/Program.cs.
    private static string Payload(int n) => $"{n}|{new string((char)('a' + n % 26), 1000 + n % 997)}";

    [Fact]
    public void A_process_killed_while_writing_always_leaves_the_old_or_the_new_values()
    {
        var helper = StressHelper.Locate();
        // The fixed seed repeats the same pauses of 0 to 39 ms on each run, though the exact
        // moment of the kill still depends on scheduling.
        var random = new Random(20240601);
        var seed = new Preferences(PrefsPath, log);
        seed.SetInt("counter", 0);
        // Text and length both depend on the counter: Payload(1) is "1|" and 1001 times 'b'. A
        // mixture of two writes therefore matches neither neighbour.
        seed.SetString("payload", Payload(0));
        seed.SetFloat("ratio", 0f);
        var last = 0;

        for (var round = 0; round < 30; round++)
        {
            StressHelper.RunAndKill(helper, PrefsPath, TimeSpan.FromMilliseconds(random.Next(0, 40)));

            var prefs = new Preferences(PrefsPath, log);
            Assert.Null(prefs.SetAsidePath);
            Assert.Empty(logged.Entries);
            var counter = prefs.GetInt("counter", -1);
            // The counter must grow in each round, even after a pause of 0 ms, so a round in which
            // no new counter was saved fails.
            Assert.True(counter >= last + 1, $"round {round}: counter {counter} after {last}");
            // Each write is one whole file: the payload and the ratio are for this counter or, when the kill
            // came between the writes, for the next one; the ratio is never ahead of the payload.
            var payload = prefs.GetString("payload");
            var ratio = prefs.GetFloat("ratio");
            var payloadFor = payload == Payload(counter) ? counter : payload == Payload(counter + 1) ? counter + 1 : -1;
            Assert.True(payloadFor >= 0, $"round {round}: payload does not belong to counter {counter}");
            // The accepted states fit the write order payload, ratio, counter. With counter 7,
            // payload 8 may come with ratio 7/7 or 8/7, but payload 7 with ratio 8/7 fails because
            // 8 is greater than 7. Floats are compared exactly, which also requires an exact round
            // trip.
            var ratioFor = ratio == counter / 7f ? counter : ratio == (counter + 1) / 7f ? counter + 1 : -1;
            Assert.True(ratioFor >= counter && ratioFor <= payloadFor, $"round {round}: ratio {ratio} for counter {counter}");
            last = counter;
        }

        // The writer opens the save too, so this also catches a copy that was set aside outside
        // this process.
        Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
    }

    private static class StressHelper
    {
        /// <summary>
        /// Finds the repository by walking up from the test output to the solution file, derives
        /// the helper's output folder from it, and builds the helper first if its dll is missing or
        /// stale.
        /// </summary>
        public static string Locate()
        {
            var baseDir = AppContext.BaseDirectory;
            var repo = new DirectoryInfo(baseDir);
            while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Tarvex.slnx"))) repo = repo.Parent;
            Assert.True(repo != null, $"no Tarvex.slnx above {baseDir}");
            // The separators on both sides make "Release" match a whole folder name only; any
            // other path counts as Debug.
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
        /// Compares contents, not timestamps. A missing file counts as different and so leads to a
        /// build.
        /// </summary>
        private static bool SameFile(string a, string b) =>
            File.Exists(a) && File.Exists(b) && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));

        private static void Build(string csproj, string config)
        {
            var start = new ProcessStartInfo(Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true };
            // The switches after -nologo keep build nodes and the compiler server from outliving
            // the build; such processes could hold the redirected streams open.
            foreach (var a in new[] { "build", csproj, "-c", config, "-v", "q", "-nologo", "-nr:false", "--disable-build-servers", "-p:UseSharedCompilation=false" })
            {
                start.ArgumentList.Add(a);
            }
            using var build = Process.Start(start)!;
            // Both streams are read while the build runs, because a full pipe would block it
            // before it could exit.
            var stdout = build.StandardOutput.ReadToEndAsync();
            var stderr = build.StandardError.ReadToEndAsync();
            Assert.True(build.WaitForExit(TimeSpan.FromMinutes(3)), "building the stress helper took too long");
            // The message is put together on success too, so this line waits for both streams to
            // end.
            Assert.True(build.ExitCode == 0, $"building the stress helper failed:\n{stdout.Result}\n{stderr.Result}");
        }

        /// <summary>
        /// The dotnet command line sets this variable to its own host; when it is unset or empty,
        /// the dotnet on the PATH is used.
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
            // The child must have ended before the message is built: ExitCode throws while it
            // runs, and its error text is complete only afterwards.
            string Failure(string what)
            {
                if (!child.HasExited) child.Kill();
                child.WaitForExit();
                return $"{what}: exit code {child.ExitCode}\n{stderr.Result}";
            }
            try
            {
                // Waiting for this line makes the pause count from the start of writing, not from
                // the start of the runtime. If the child exits early the result is null, which
                // also fails.
                var announced = child.StandardOutput.ReadLineAsync();
                if (!announced.Wait(TimeSpan.FromSeconds(30)) || announced.Result != "writing") Assert.Fail(Failure("the writer did not start"));
                Thread.Sleep(after);
                // A writer that has already ended was not interrupted, so the round would prove
                // nothing.
                if (child.HasExited) Assert.Fail(Failure("the writer stopped by itself"));
            }
            finally
            {
                if (!child.HasExited) child.Kill(); // SIGKILL on Linux: no handlers, no flushing, no cleanup
                // Kill does not wait for the end, so without this the caller could open the save
                // while the child still runs.
                child.WaitForExit();
            }
        }
    }
}
