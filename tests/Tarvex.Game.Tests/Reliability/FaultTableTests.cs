/*
 * Boots the game on a prepared data folder or through a disk that fails on cue, lets the scripted
 * player play one to three levels, then checks the live state, the save reopened from disk, and
 * what the player or the log was told. Leave puts the save files in place before the game reads
 * them, and a DataDisk callback supplies a fault or watches the writes. Progress_Level goes up by
 * one for each won level, so an expected level is the saved one plus the levels played. The static
 * SavestateHolder and SaveNotice are read while the run they describe is still alive.
 */
using System.Text;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Reliability;

/// <summary>
/// What the player's machine can do to the game, row by row: the game plays on where it can, tells the player in
/// words, and the save on disk is never worse than the last good one.
/// </summary>
public sealed class FaultTableTests
{
    private const string SavedLevel2Gold300 =
        """{ "version": 1, "int": { "Progress_Level": 2, "Resources_Gold": 300, "Customize_Skin": 0, "Customize_UnlockedSkins": 1 }, "float": {}, "string": {} }""";

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and only a doubled one opens a hole. The
    /// argument goes in as raw members, so the caller writes the quotes and commas, and a key left
    /// out is absent from the save.
    /// </summary>
    private static string SaveWith(string ints) => $$"""{ "version": 1, "int": { {{ints}} }, "float": {}, "string": {} }""";

    /// <summary>
    /// Returns the action instead of writing at once, because the data folder exists only when the
    /// run calls its prepare step. Without a backup no .bak file is made.
    /// </summary>
    private static Action<string> Leave(string json, string? backup = null) => dir =>
    {
        File.WriteAllText(Path.Combine(dir, "preferences.json"), json);
        if (backup != null) File.WriteAllText(Path.Combine(dir, "preferences.json.bak"), backup);
    };

    /// <summary>
    /// Parses the file afresh, so a check through it sees what reached the disk and not the values
    /// the running game holds in memory.
    /// </summary>
    private static Preferences ReadBack(TestWorld run) => new(Path.Combine(run.DataDir, "preferences.json"));

    /// <summary>A disk that starts failing every write after <paramref name="goodWrites"/> of them.</summary>
    private static DataDisk FailingAfter(int goodWrites, Exception error)
    {
        // The captured counter lives as long as the returned disk, and the short circuit keeps
        // other operations from advancing it. With goodWrites 9 the ninth write passes and the
        // tenth fails, as does each later one; with 0 the first already fails.
        var writes = 0;
        return new DataDisk
        {
            Fault = (op, _) => op == DiskOperation.Write && ++writes > goodWrites ? error : null,
        };
    }

    public static TheoryData<string, int, Exception> DiskFaults() => new()
    {
        { "disk full before start", 0, new IOException("No space left on device") },
        { "disk filling during play", 9, new IOException("No space left on device") },
        { "data folder read-only", 0, new UnauthorizedAccessException("Read-only file system") },
    };

    [Theory]
    [MemberData(nameof(DiskFaults))]
    public void On_a_disk_that_cannot_take_writes_the_game_plays_on_in_memory_and_says_so_once(string row, int goodWrites, Exception error)
    {
        using var run = TestWorld.AppRun(seed: 3, prepare: Leave(SavedLevel2Gold300), disk: FailingAfter(goodWrites, error));
        // Read after the run is made, yet still the prepared save in the rows with goodWrites 0,
        // where no write through the disk can succeed. The comparison further down is limited to
        // those rows.
        var before = File.ReadAllBytes(Path.Combine(run.DataDir, "preferences.json"));

        run.Autoplay(2);

        // Level 2 plus two wins gives 4 in memory. The file may lag behind at 2 or 3, depending on
        // which write was the last to succeed, hence the range below.
        Assert.Equal(4, SavestateHolder.GetIntKey(SavestateType.Level));
        Assert.True(run.World.Preferences.WriteFailing, row);
        Assert.Single(run.Errors, e => e.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal([Texts.For(run.World).Get(SaveNotice.CannotSaveKey)], SaveNotice.Current!.Told);
        var onDisk = ReadBack(run);
        Assert.Null(onDisk.DamageReason);
        Assert.InRange(onDisk.GetInt("Progress_Level"), 2, 4);
        Assert.True(onDisk.GetInt("Resources_Gold") >= 300, row);
        if (goodWrites == 0) Assert.Equal(before, File.ReadAllBytes(Path.Combine(run.DataDir, "preferences.json")));
        // A failed write must not leave its temporary file behind either.
        Assert.Empty(Directory.GetFiles(run.DataDir, "*.tmp"));
    }

    /// <summary>A save (and its last good copy) that the game could not have played from, each left as it came.</summary>
    public static TheoryData<string, string, Exception?, string> SavesLeftAlone() => new()
    {
        { "save's open fails (no descriptor left)", SavedLevel2Gold300, new IOException("Too many open files"), "Too many open files" },
        { "save owned by another user", SavedLevel2Gold300, new UnauthorizedAccessException("Access to the path is denied."), "Access to the path is denied." },
        { "save's read fails (I/O error)", SavedLevel2Gold300, new IOException("Input/output error"), "Input/output error" },
        { "save of a newer version", SavedLevel2Gold300.Replace("\"version\": 1", "\"version\": 3", StringComparison.Ordinal), null, "newer version" },
    };

    /// <summary>
    /// Covers saves that may be perfectly good but can't be read now, or that a newer version
    /// wrote: overwriting or replacing them would lose progress. The good backup is there as a
    /// temptation, since restoring it and playing on would change the files.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavesLeftAlone))]
    public void A_save_the_game_cannot_use_as_it_is_stays_untouched_with_its_last_good_copy_and_the_player_is_told_once(string row, string save, Exception? readError, string reason)
    {
        var backup = SaveWith("\"Progress_Level\": 1, \"Resources_Gold\": 90");
        // The suffix doesn't match preferences.json.bak, so the backup stays readable while the
        // save itself fails on each read. In the newer version row readError is null and the disk
        // works normally.
        var disk = new DataDisk { Fault = (op, path) => op == DiskOperation.Read && path.EndsWith("preferences.json", StringComparison.Ordinal) ? readError : null };
        using var run = TestWorld.AppRun(seed: 3, prepare: Leave(save, backup), disk: disk);

        run.Autoplay(2);

        Assert.Equal(save, File.ReadAllText(Path.Combine(run.DataDir, "preferences.json")));
        Assert.Equal(backup, File.ReadAllText(Path.Combine(run.DataDir, "preferences.json.bak")));
        // The exact list also rules out a set-aside copy or a leftover temporary file whose name
        // starts with preferences.
        Assert.Equal(["preferences.json", "preferences.json.bak"], Directory.GetFiles(run.DataDir).Select(Path.GetFileName).Where(f => f!.StartsWith("preferences", StringComparison.Ordinal)).Order());
        var notice = Assert.Single(SaveNotice.Current!.Told);
        Assert.Contains(reason, notice);
        Assert.True(!run.Errors.Any(), row);
    }

    [Fact]
    public void A_save_with_a_few_bad_values_keeps_the_rest_and_play_goes_on_from_it()
    {
        // The gold is one more than int.MaxValue (2147483647), so that value alone can't be kept.
        // The trailing comma and the unknown quests member are there to show that neither costs
        // the rest of the save.
        using var run = TestWorld.AppRun(seed: 3, prepare: Leave("""{ "version": 1, "int": { "Progress_Level": 2, "Resources_Gold": 2147483648, "Customize_Skin": 0, "Customize_UnlockedSkins": 1, }, "float": {}, "string": {}, "quests": [1, 2] }"""));

        run.Autoplay(1);

        var saved = ReadBack(run);
        // Level 2 survived and the one win made it 3. The quests text must come through the game's
        // own rewrite of the file unchanged.
        Assert.Equal(3, saved.GetInt("Progress_Level"));
        Assert.True(saved.GetInt("Resources_Gold") > 0);
        Assert.Contains("\"quests\": [1, 2]", File.ReadAllText(Path.Combine(run.DataDir, "preferences.json")));
        Assert.Equal(SaveNotice.SalvageText(Texts.For(run.World), "Resources_Gold"), Assert.Single(SaveNotice.Current!.Told));
    }

    [Fact]
    public void Record_files_whose_places_are_taken_by_folders_cost_their_lines_only()
    {
        // A folder at the record's path makes it impossible to open a file there, whatever the
        // user's rights on the machine.
        using var run = TestWorld.AppRun(seed: 3, prepare: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, AnalyticsSdk.FileName));
            Directory.CreateDirectory(Path.Combine(dir, AdsSdk.FileName));
        });

        run.Autoplay(1);

        Assert.Equal(1, ReadBack(run).GetInt("Progress_Level"));
        Assert.Single(run.Log.Entries, e => e.Message.StartsWith($"Record '{Path.Combine(run.DataDir, AnalyticsSdk.FileName)}'", StringComparison.Ordinal));
        Assert.Single(run.Log.Entries, e => e.Message.StartsWith($"Record '{Path.Combine(run.DataDir, AdsSdk.FileName)}'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last column is the value the key is reset to before play. In the row for a skin not
    /// owned, two owned skins are numbers 0 and 1, so skin 2 is the first one out of reach.
    /// </summary>
    public static TheoryData<string, string, SavestateType, int> OutOfRangeValues() => new()
    {
        { "skin past the last", "\"Customize_Skin\": 99", SavestateType.Skin, 0 },
        { "negative skin", "\"Customize_Skin\": -1", SavestateType.Skin, 0 },
        { "skin not owned", "\"Customize_Skin\": 2, \"Customize_UnlockedSkins\": 2", SavestateType.Skin, 0 },
        { "negative owned skins", "\"Customize_UnlockedSkins\": -3", SavestateType.UnlockedSkins, 1 },
        { "no owned skin", "\"Customize_UnlockedSkins\": 0", SavestateType.UnlockedSkins, 1 },
        { "more skins owned than exist", "\"Customize_UnlockedSkins\": 99", SavestateType.UnlockedSkins, 1 },
        { "negative level", "\"Progress_Level\": -5", SavestateType.Level, 0 },
        { "negative gold", "\"Resources_Gold\": -10", SavestateType.Gold, 0 },
    };

    /// <summary>What one won level leaves in a key when play starts from the default save.</summary>
    private static int AfterOneLevelFromDefaults(SavestateType key)
    {
        // Uses the same seed as the rows it is compared with, so both runs play the same level and
        // differ only in the save they began from.
        using var clean = TestWorld.AppRun(seed: 3);
        clean.Autoplay(1);
        return SavestateHolder.GetIntKey(key);
    }

    [Theory]
    [MemberData(nameof(OutOfRangeValues))]
    public void A_saved_value_play_cannot_produce_is_reset_with_a_warning_naming_its_key_and_the_game_starts(string row, string ints, SavestateType key, int reset)
    {
        using var run = TestWorld.AppRun(seed: 3, prepare: Leave(SaveWith(ints)));

        run.Autoplay(1);

        var text = SavestateHolder.KeyText(key);
        var played = ReadBack(run).GetInt(text);
        // Only a reset to a value other than 0 is compared directly, as one win leaves the owned
        // skins at 1. Level and gold grow from 0 during play, so those rows wait for the
        // comparison at the end.
        Assert.True(reset == 0 || played == reset, row);
        Assert.Single(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Saved {text} = ", StringComparison.Ordinal));
        // The army screen reads the owned skins for its price: it opens on the next skin's price.
        var screen = run.World.FindAll<CustomizeScreen>(includeInactive: true).Single();
        screen.Open();
        run.Frames(1);
        // The count of owned skins doubles as the index of the next one: with one owned, the price
        // shown is SkinsCost[1]. A count left at 99 or -3 would index outside the list.
        var owned = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        Assert.Equal(GameSettings.Instance.SkinsCost[owned].ToString(), screen.costText.Value);
        // A reset to 0 is checked against a run from the default save: the level's play added the same on top.
        if (reset == 0) Assert.Equal(AfterOneLevelFromDefaults(key), played);
    }

    /// <summary>
    /// A goldAfter of -1 means that no exact amount is expected, only that the win paid something.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Saturation() => new()
    {
        { "gold at the top", 0, int.MaxValue, 1, int.MaxValue },
        { "levels at the top", int.MaxValue, 0, int.MaxValue, -1 },
    };

    [Theory]
    [MemberData(nameof(Saturation))]
    public void Counts_at_the_top_of_their_range_stay_there_after_a_win(string row, int level, int gold, int levelAfter, int goldAfter)
    {
        // One more on top of int.MaxValue would wrap to a negative number in unchecked arithmetic,
        // and that would then be saved as the player's progress or gold.
        using var run = TestWorld.AppRun(seed: 3, prepare: Leave(SaveWith($"\"Progress_Level\": {level}, \"Resources_Gold\": {gold}")));

        run.Autoplay(1);

        var saved = ReadBack(run);
        Assert.True(run.Scripted.Results.Single().Won, row);
        Assert.Equal(levelAfter, saved.GetInt("Progress_Level"));
        if (goldAfter >= 0) Assert.Equal(goldAfter, saved.GetInt("Resources_Gold"));
        else Assert.True(saved.GetInt("Resources_Gold") > 0, row);
    }

    /// <summary>
    /// The message counts levels from 1 while the save counts from 0, so a stored Progress_Level of
    /// 5 is told as level 6.
    /// </summary>
    public static TheoryData<string, string?, string> MisplacedKeys() => new()
    {
        { "no good copy", null, "no good copy was left" },
        { "a good copy beside it", SaveWith("\"Progress_Level\": 5, \"Resources_Gold\": 120"), "Restored the previous save: level 6, 120 gold." },
    };

    [Theory]
    [MemberData(nameof(MisplacedKeys))]
    public void A_save_with_keys_in_the_wrong_place_is_set_aside_kept_and_the_player_told_once(string row, string? backup, string told)
    {
        var misplaced = """{ "version": 1, "int": {}, "float": { "Progress_Level": 7 }, "string": {} }""";
        using var run = TestWorld.AppRun(seed: 3, prepare: Leave(misplaced, backup));

        run.Autoplay(2);

        var prefs = run.World.Preferences;
        Assert.Contains("'Progress_Level' is kept as a float", prefs.DamageReason);
        // Compared byte for byte, so the set-aside file is the player's save as it was and not a
        // rewritten version of it.
        Assert.Equal(Encoding.UTF8.GetBytes(misplaced), File.ReadAllBytes(prefs.SetAsidePath!));
        var notice = Assert.Single(SaveNotice.Current!.Told);
        Assert.Contains(told, notice);
        // Without a backup play starts at 0 and two wins make 2; with one it resumes at 5 and
        // reaches 7.
        Assert.Equal(backup == null ? 2 : 7, ReadBack(run).GetInt("Progress_Level"));
        Assert.True(prefs.RestoredFromBackup == (backup != null), row);
    }

    [Fact]
    public void No_write_of_the_save_ever_holds_a_won_level_without_its_reward()
    {
        // Filled by the disk callback during play. The callback reads dataDir only when it fires,
        // so prepare must have set it before the first sync.
        var snapshots = new List<(int Level, int Gold)>();
        string? dataDir = null;
        var disk = new DataDisk
        {
            // After each rename of the save the folder is synced: what is on disk then is what a crash would keep.
            DirectorySynced = _ =>
            {
                var save = new Preferences(Path.Combine(dataDir!, "preferences.json"));
                snapshots.Add((save.GetInt("Progress_Level"), save.GetInt("Resources_Gold")));
            },
        };
        using var run = TestWorld.AppRun(seed: 7, prepare: dir => dataDir = dir, disk: disk);

        run.Autoplay(3);

        // The leading 0 lines the array up with Progress_Level: entry 0 is the balance before any
        // win, entry 2 the balance after the second level. A save may hold more gold than its
        // level calls for, but not less.
        var balanceAfter = new[] { 0 }.Concat(run.Scripted.Results.Select(r => r.Gold)).ToArray();
        Assert.Equal(3, ReadBack(run).GetInt("Progress_Level"));
        Assert.All(snapshots, s => Assert.True(s.Gold >= balanceAfter[s.Level], $"level {s.Level} saved with {s.Gold} gold; its reward makes {balanceAfter[s.Level]}"));
        // Levels 1, 2 and 3 must each have been caught in a snapshot. Without this, an empty list
        // would pass the check above.
        Assert.Equal(3, snapshots.Select(s => s.Level).Distinct().Count(l => l > 0));
    }
}
