/*
 * Drives Preferences against a real temporary folder and checks both the files left there and what
 * the object reports. DataDisk's Fault hook sees each operation before its outcome is settled:
 * returning null lets it go ahead, and returning an exception makes it fail. Most tests follow one
 * path: lay out files, open, change a value, then open again to see what the next start would
 * find. The log sink is shared by the instances made through Open, so tests that count entries
 * count across those opens.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

/// <summary>Saves through a disk that fails, lies or holds traps: what reaches the disk and what the game is told.</summary>
public sealed class DataDiskTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row starts with its own
    /// empty folder and log.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarvex-disk-").FullName;
    private readonly CaptureLogSink logged = new();
    private readonly Log log = new();

    public DataDiskTests() => log.AddSink(logged);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PrefsPath => Path.Combine(dir, "preferences.json");

    /// <summary>
    /// Gives a new Preferences over the same path on each call, so a second Open reads what is on
    /// disk and not what an earlier instance holds in memory.
    /// </summary>
    private Preferences Open(DataDisk? disk = null, Func<Preferences, string?>? check = null) =>
        new(PrefsPath, log, new PreferencesOptions { Disk = disk, Check = check });

    [Fact]
    public void A_save_goes_through_a_fresh_exclusive_temp_file_and_the_folder_is_synced_after_the_rename()
    {
        var steps = new List<string>();
        // Returning null from Fault makes this disk a pure recorder: the real operations still
        // run, and their order ends up in steps.
        var disk = new DataDisk
        {
            Fault = (op, path) =>
            {
                steps.Add($"{op} {Path.GetFileName(path)}");
                return null;
            },
            DirectorySynced = d => steps.Add($"synced {d}"),
        };
        var prefs = Open(disk);

        prefs.SetInt("Progress_Level", 1);
        var first = steps.ToList();
        steps.Clear();
        prefs.SetInt("Progress_Level", 2);

        // Opening looks for the file (twice when it is missing: the first start); the write is temp file, sync, rename.
        first = first.SkipWhile(step => step.StartsWith("Read ", StringComparison.Ordinal)).ToList();
        // The five are write, sync, rename, folder sync and the callback that follows it. Syncing
        // before the rename matters, since otherwise the new name could point at data not yet on
        // the disk.
        Assert.Equal(5, first.Count);
        Assert.Matches(@"^Write preferences\.json\.\d+-[0-9a-f]{32}\.tmp$", first[0]);
        Assert.Equal(first[0].Replace("Write", "Sync"), first[1]);
        Assert.Equal(["Rename preferences.json", $"SyncDirectory {Path.GetFileName(dir)}", $"synced {dir}"], first[2..]);
        // The second change first keeps the file it replaces as the last good copy, each write with its own temp name.
        Assert.Equal(10, steps.Count);
        // Ten steps are two rounds of five: the backup takes 0 to 4 and the save 5 to 9, which
        // puts their renames at 2 and 7.
        Assert.Equal("Rename preferences.json.bak", steps[2]);
        Assert.Equal("Rename preferences.json", steps[7]);
        Assert.Equal(3, new[] { first[0], steps[0], steps[5] }.Distinct().Count());
        Assert.Equal([PrefsPath, prefs.BackupPath!], Directory.GetFiles(dir).Order());
        // The backup is one change behind: it holds 1 while the save holds 2.
        Assert.Equal(1, new Preferences(prefs.BackupPath, log).GetInt("Progress_Level"));
    }

    [Fact]
    public void A_link_left_at_the_old_temp_name_is_never_written_through()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);

        Open().SetInt("Progress_Level", 3);

        // Writing to the fixed name would have followed the link and replaced the victim's text.
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(3, Open().GetInt("Progress_Level"));
    }

    [Fact]
    public void Temp_files_a_killed_writer_left_go_at_the_next_start_once_they_are_old()
    {
        var old = PrefsPath + ".4242-0123456789abcdef0123456789abcdef.tmp";
        var fresh = PrefsPath + ".4243-0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(old, "{ \"int\": {");
        File.WriteAllText(fresh, "{ \"int\": {");
        // Both names have the form a real temp file gets, so age is the only difference. The fresh
        // one must stay, as a writer still running could own it.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        Open();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }

    /// <summary>What is left where the save should be; <see cref="Lay"/> gets the save's path and its folder.</summary>
    public sealed record Trap(string Name, Action<string, string> Lay)
    {
        /// <summary>
        /// The name stands for the row in the test's display and in the timeout message.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Trap> Traps() => new()
    {
        new("fifo", (save, _) =>
        {
            using var mk = Process.Start("mkfifo", save);
            mk.WaitForExit();
        }),
        new("link to /dev/zero", (save, _) => File.CreateSymbolicLink(save, "/dev/zero")),
        new("too big", (save, _) =>
        {
            using var f = File.Create(save);
            // One byte over the limit, set by length alone, so the row tests the size check
            // without writing that much data.
            f.SetLength(Preferences.MaxFileBytes + 1);
        }),
    };

    [Theory]
    [MemberData(nameof(Traps))]
    public async Task A_save_that_is_no_regular_file_of_sane_size_is_set_aside_without_being_read(Trap trap)
    {
        trap.Lay(PrefsPath, dir);

        // A reader that opened the FIFO or read the device would never come back.
        var open = Task.Run(() => Open());
        // WhenAny returns whichever task ends first, so a blocked read fails the test after 20
        // seconds instead of hanging the run.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"{trap}: the read did not come back");
        var prefs = await open;

        Assert.NotNull(prefs.DamageReason);
        Assert.NotNull(prefs.SetAsidePath);
        // No backup was laid here, so there is nothing to restore from; saving must still work
        // afterwards.
        Assert.False(prefs.RestoredFromBackup);
        prefs.SetInt("Progress_Level", 2);
        Assert.Equal(2, Open().GetInt("Progress_Level"));
    }

    [Fact]
    public void A_damaged_save_is_set_aside_and_play_goes_on_from_the_previous_save()
    {
        var prefs = Open();
        prefs.SetInt("Progress_Level", 4);
        prefs.SetInt("Resources_Gold", 250);
        // Each save keeps the one before it as the backup. After this third change the save holds
        // level 5 and the backup holds level 4 with 250 gold, which is why 4 is expected below.
        prefs.SetInt("Progress_Level", 5);
        var damaged = Encoding.UTF8.GetBytes("{ \"int\": { \"Progress_Le");
        File.WriteAllBytes(PrefsPath, damaged);

        var again = Open();

        Assert.True(again.RestoredFromBackup);
        Assert.Equal((4, 250), (again.GetInt("Progress_Level"), again.GetInt("Resources_Gold")));
        // The set-aside file must match the damaged bytes exactly, so nothing the player had is
        // lost by the recovery.
        Assert.Equal(damaged, File.ReadAllBytes(again.SetAsidePath!));
        // The restored values are back in place at once, and the next start reads them without a word.
        logged.Entries.Clear();
        var third = Open();
        Assert.Null(third.DamageReason);
        Assert.Equal(4, third.GetInt("Progress_Level"));
        Assert.Empty(logged.Entries);
    }

    [Fact]
    public void A_file_the_owner_refuses_counts_as_damaged_and_is_not_written_over()
    {
        // This is well-formed JSON with the value under the wrong kind, so only the owner's Check
        // can refuse it.
        var wrongPlace = Encoding.UTF8.GetBytes("""{ "version": 1, "int": {}, "float": { "Progress_Level": 7 }, "string": {} }""");
        File.WriteAllBytes(PrefsPath, wrongPlace);
        static string? Check(Preferences p) => p.KindOf("Progress_Level") is "float" ? "Progress_Level is a float" : null;

        var prefs = Open(check: Check);

        Assert.Equal("Progress_Level is a float", prefs.DamageReason);
        // Values from a refused file must not leak into the new state, even though they were
        // parsed before Check could look at them.
        Assert.False(prefs.HasKey("Progress_Level"));
        prefs.SetInt("Progress_Level", 0);
        Assert.Equal(wrongPlace, File.ReadAllBytes(prefs.SetAsidePath!));
    }

    [Fact]
    public void A_batch_reaches_the_disk_in_one_write_when_its_outermost_scope_ends()
    {
        var renames = 0;
        // Counts only renames onto the save itself, so a rename onto the backup would not disturb
        // the count.
        var disk = new DataDisk { Fault = (op, path) => { if (op == DiskOperation.Rename && path == PrefsPath) renames++; return null; } };
        var prefs = Open(disk);

        using (prefs.BeginBatch())
        {
            prefs.SetInt("Progress_Level", 1);
            using (prefs.BeginBatch()) prefs.SetInt("Resources_Gold", 110);
            // The inner scope has already ended here, yet nothing may be written until the outer
            // one does.
            Assert.Equal(0, renames);
            Assert.False(File.Exists(PrefsPath));
        }

        Assert.Equal(1, renames);
        var again = Open();
        Assert.Equal((1, 110), (again.GetInt("Progress_Level"), again.GetInt("Resources_Gold")));
    }

    /// <summary>
    /// Unlike the traps above, these must not be set aside: the path leads to something that is not
    /// a readable file, and moving it could cut the player off from a real save.
    /// </summary>
    public static TheoryData<Trap> OutOfReach() => new()
    {
        new("a folder in its place", (save, _) => Directory.CreateDirectory(save)),
        new("link to a folder", (save, folder) => File.CreateSymbolicLink(save, folder)),
        // A link into a drive that is not mounted now: the save is somewhere, just not here today.
        new("link to nowhere", (save, folder) => File.CreateSymbolicLink(save, Path.Combine(folder, "unmounted", "preferences.json"))),
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_save_whose_bytes_cannot_be_reached_is_left_where_it_is_and_nothing_is_written(Trap trap)
    {
        File.WriteAllText(PrefsPath + ".bak", """{ "version": 1, "int": { "Progress_Level": 4 } }""");
        trap.Lay(PrefsPath, dir);
        // Taken after the trap is laid, so the later comparison shows up any temp, backup or
        // set-aside file that opening or saving adds.
        var entries = Directory.GetFileSystemEntries(dir).Order().ToArray();

        var prefs = Open();
        prefs.SetInt("Progress_Level", 1);

        Assert.NotNull(prefs.NotSavingReason);
        Assert.Null(prefs.SetAsidePath);
        Assert.Equal(entries, Directory.GetFileSystemEntries(dir).Order().ToArray());
        Assert.Equal("""{ "version": 1, "int": { "Progress_Level": 4 } }""", File.ReadAllText(PrefsPath + ".bak"));
        // Exactly one warning is expected, although both an open and a change have happened.
        Assert.Single(logged.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sync_that_fails_fails_the_write_and_the_old_save_stays()
    {
        Open().SetInt("Resources_Gold", 100);
        var before = File.ReadAllBytes(PrefsPath);
        // Fails every sync. The backup is written before the save, so its sync fails first and
        // neither rename is reached, which is why no backup exists afterwards.
        var disk = new DataDisk { Fault = (op, _) => op == DiskOperation.Sync ? new IOException("Input/output error") : null };
        var prefs = Open(disk);

        prefs.SetInt("Resources_Gold", 200);

        Assert.True(prefs.WriteFailing);
        Assert.Contains("Input/output error", prefs.WriteError);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(prefs.BackupPath));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_save_linked_elsewhere_is_written_through_the_link()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "synced")).FullName;
        var target = Path.Combine(elsewhere, "tarvex-save.json");
        File.WriteAllText(target, """{ "version": 1, "int": { "Progress_Level": 4 } }""");
        File.CreateSymbolicLink(PrefsPath, target);

        Open().SetInt("Progress_Level", 5);

        // A rename onto the link's own path would have replaced the link with a plain file and
        // left the target at level 4.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(5, new Preferences(target).GetInt("Progress_Level"));
        // The backup stays beside the link, not beside the target, so the linked folder gains no
        // extra files.
        Assert.Equal(4, new Preferences(PrefsPath + ".bak").GetInt("Progress_Level"));
        Assert.Equal([target], Directory.GetFiles(elsewhere));
    }

    public static TheoryData<string, Exception> DiskFaults() => new()
    {
        { "full", new IOException("No space left on device") },
        { "read-only", new UnauthorizedAccessException("Read-only file system") },
    };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void On_a_failing_disk_values_stay_in_memory_the_file_is_untouched_and_a_retry_saves_them(string fault, Exception error)
    {
        Open().SetInt("Resources_Gold", 100);
        var before = File.ReadAllBytes(PrefsPath);
        var failing = true;
        // Reads pass so that the existing save loads; the other operations fail until the captured
        // flag is cleared.
        var disk = new DataDisk { Fault = (op, _) => failing && op != DiskOperation.Read ? error : null };
        var prefs = Open(disk);

        prefs.SetInt("Resources_Gold", 200);
        prefs.SetInt("Resources_Gold", 300);

        Assert.True(prefs.WriteFailing, fault);
        Assert.Equal(300, prefs.GetInt("Resources_Gold"));
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // Two changes failed but only one error is logged, so a full disk does not flood the log.
        Assert.Single(logged.Entries, e => e.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        // A retry on a disk that still fails must leave the failing state set; only the retry
        // after the flag is cleared may end it.
        prefs.RetryWrite();
        Assert.True(prefs.WriteFailing);

        failing = false;
        prefs.RetryWrite();

        Assert.False(prefs.WriteFailing);
        // A new instance reads 300, the latest value, which shows that the retry saved the current
        // state and not the first change that failed.
        Assert.Equal(300, Open().GetInt("Resources_Gold"));
    }
}
