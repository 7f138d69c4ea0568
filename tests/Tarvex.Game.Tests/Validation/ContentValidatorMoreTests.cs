/*
 * Checks what the content validator reports for damaged settings, levels, sounds, the interface
 * font and quiz pools. Tests that need damage make a ContentCopy, break something in it through
 * Set, Replace, Write or plain file calls, and pass its root to ContentValidator; disposing the
 * copy deletes it. Validate returns the errors as objects, while Run prints them and returns an
 * exit code. The quiz checks touch no files: they build tasks in memory and call CheckQuizPool
 * directly. The expected texts hold array indices and line numbers of the shipped files, so
 * editing that content can mean editing the rows here.
 */
using Tarvex.Content.Validation;
using Tarvex.Engine;
using Tarvex.Tests.Shared;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Validation;

public sealed class ContentRunTests
{
    [Fact]
    public void Every_fault_of_a_run_is_printed_one_a_line_then_a_summary_and_the_run_fails()
    {
        // Three faults in two files: the expected lines follow the order in which the files are
        // passed to Run, and a fault in the first file does not stop the check of the second.
        using var content = new ContentCopy();
        content.Set("Settings/GameSettings.json", "elevatorSpeed", "-2");
        content.Set("Settings/GameSettings.json", "shakeTime", "-0.5");
        content.Set("Levels/battleground_the_crossroads.json", "battleground.spots[0].links", "[\"nowhere\"]");
        var output = new StringWriter();

        // The paths go in as full paths under the copy's root, yet the report names them relative
        // to that root with forward slashes.
        var code = ContentValidator.Run([content.PathOf("Settings/GameSettings.json"), content.PathOf("Levels/battleground_the_crossroads.json")], content.Root, output);

        var lines = output.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal(1, code);
        // Only the first three lines are pinned, so further errors that follow from the same
        // damage may come after them.
        Assert.Equal(
        [
            "Settings/GameSettings.json: elevatorSpeed: must be from 1 to 1000 units a second, is -2",
            "Settings/GameSettings.json: shakeTime: must be a number of seconds above 0, is -0.5",
            "Levels/battleground_the_crossroads.json: battleground.spots[0].links[0]: no spot has the id 'nowhere'",
        ], lines[..3]);
        // The last line is the summary and has another shape, so it is left out of the pattern
        // check.
        Assert.All(lines[..^1], l => Assert.Matches(@"^(Settings|Levels)/\w+\.json: [\w\[\]\.]+: .+$", l));
        // Each error takes one line, so with the summary taken off the line count is the error
        // count: 4 lines would mean 3 errors.
        Assert.Equal($"content has errors: 2 files checked, {lines.Length - 1} errors", lines[^1]);
    }

    /// <summary>
    /// Each row is a text to find, its replacement, the start of the expected error and the line
    /// the reader had reached. In the first row the comma after "power": 3 is dropped, so the
    /// parser trips only on the quote that opens the next member, and the error names the enclosing
    /// tower. The last two rows stay well-formed JSON and fail on an unknown sound type and an
    /// unknown member.
    /// </summary>
    [Theory]
    [InlineData("Levels/tower_the_first_boss.json", "\"power\": 3,", "\"power\": 3",
        "Levels/tower_the_first_boss.json: tower: '\"' is invalid after a value. Expected either ',', '}', or ']'.", 27)]
    [InlineData("Settings/LevelsSettings.json", "\"Levels/battleground_meadow_road\" },", "\"Levels/battleground_meadow_road\" ",
        "Settings/LevelsSettings.json: levels[1]: '{' is invalid after a value. Expected either ',', '}', or ']'.", 7)]
    [InlineData("Settings/SoundSettings.json", "\"type\": \"Revive\"", "\"type\": \"Revival\"",
        "Settings/SoundSettings.json: sounds[7].type: 'Revival' is not a known sound type; the known ones are ", 91)]
    [InlineData("Levels/battleground_twin_camps.json", "\"mode\": \"Battleground\"", "\"mode\": \"Battleground\", \"mode2\": 1",
        "Levels/battleground_twin_camps.json: mode2: 'mode2' is not a member here; check its spelling", 3)]
    public void Malformed_json_is_reported_at_its_path_and_line(string file, string find, string replace, string expected, int line)
    {
        using var content = new ContentCopy();
        // Replace edits the raw text and leaves the other lines where they are. Set could not
        // serve here: it writes parsed JSON back with fresh indentation and without comments,
        // which would move the line numbers and could never leave a comma out.
        content.Replace(file, find, replace);
        var report = ContentValidator.Validate([file], content.Root);
        // Only errors of the edited file are counted, and there must be exactly one.
        var error = Assert.Single(report.Errors, e => e.File == file);
        // Only the start is compared, because the message goes on after the expected text, for
        // instance with the list of known sound types and the line number.
        Assert.StartsWith(expected, error.ToString());
        Assert.EndsWith($"(read up to line {line})", error.Message);
    }

    [Theory]
    [InlineData("cut off", "its 'glyf' table runs past the end of the file (cut off?)")]
    [InlineData("missing", "missing; the window falls back to a built-in font without Cyrillic")]
    public void The_interface_font_is_checked_before_the_window_would_trip_over_it(string damage, string expected)
    {
        using var content = new ContentCopy();
        var font = content.PathOf(FontFile.InterfaceFont + ".ttf");
        // A TrueType file keeps its table directory at the front, so the first 200,000 bytes still
        // say where 'glyf' should lie although its data is cut. The slice throws if the shipped
        // font is ever shorter than that.
        if (damage == "missing") File.Delete(font);
        else File.WriteAllBytes(font, File.ReadAllBytes(font)[..200_000]);

        // An empty list checks the whole content folder, the font included. The single error
        // expected below therefore also needs the rest of the copy to be free of errors.
        var report = ContentValidator.Validate([], content.Root);

        var error = Assert.Single(report.Errors);
        // The field "(file)" marks a fault of the file as a whole, not of one member in it.
        Assert.Equal((FontFile.InterfaceFont + ".ttf", "(file)", expected), (error.File, error.Field, error.Message));
    }

    /// <summary>
    /// Cutting the text after 700 characters must end inside the "tower" member, since the error is
    /// expected at that path. If the level file is rearranged, the cut may land elsewhere, and a
    /// file of fewer than 700 characters makes the slice throw.
    /// </summary>
    [Fact]
    public void A_truncated_file_is_reported_once_at_its_path()
    {
        using var content = new ContentCopy();
        content.Write("Levels/tower_the_open_stair.json", content.Read("Levels/tower_the_open_stair.json")[..700]);
        var report = ContentValidator.Validate(["Levels/tower_the_open_stair.json"], content.Root);
        var error = Assert.Single(report.Errors);
        Assert.Equal(("Levels/tower_the_open_stair.json", "tower"), (error.File, error.Field));
        Assert.StartsWith("Expected start of a property name or value, but instead reached end of data.", error.Message);
    }

    /// <summary>Files away from Settings/ and Levels/ are checked as what they hold.</summary>
    [Theory]
    [InlineData("Levels/tower_the_first_boss.json", "tower.floors[3].units[0].template", "\"Enemy_Bos\"",
        "drafts/new.json: tower.floors[3].units[0].template: unknown template 'Enemy_Bos'")]
    [InlineData("Settings/GameSettings.json", "elevatorSpeed", "0",
        "drafts/new.json: elevatorSpeed: must be from 1 to 1000 units a second, is 0")]
    [InlineData("Settings/SoundSettings.json", "sounds[2].clips", "[]",
        "drafts/new.json: sounds[2].clips: the MeleeHit cue has no clip")]
    [InlineData("Settings/LevelsSettings.json", "levels[0].template", "\"Levels/tower_1\"",
        "drafts/new.json: levels[0].template: unknown template 'Levels/tower_1'")]
    [InlineData("Settings/GeneralSettings.json", "debugMode", "{ \"x\": 1 }",
        "drafts/new.json: (root): neither a level nor a settings file: put it under Levels/ or Settings/, or give it the members of one")]
    public void A_file_elsewhere_is_checked_as_what_it_holds(string source, string path, string json, string expected)
    {
        using var content = new ContentCopy();
        // The fault is set in the source file first and the broken text is then copied to the
        // draft. The source stays broken too, but only the draft is passed to Validate, so one
        // error is expected and not two.
        content.Set(source, path, json);
        var text = content.Read(source);
        // This row needs a file that resembles no known kind, so the text just read is thrown away
        // and the row's path and value have no bearing on the result.
        if (source.EndsWith("GeneralSettings.json", StringComparison.Ordinal)) text = "{ \"colour\": 3 }";
        content.Write("drafts/new.json", text);
        var report = ContentValidator.Validate([content.PathOf("drafts/new.json")], content.Root);
        Assert.Equal(expected, Assert.Single(report.Errors).ToString());
    }

    /// <summary>
    /// Three changes give four errors: renaming the level to .jsn hides it from the game, and that
    /// also leaves the level list's entry 4 pointing at nothing. GameSetings.json is an added copy,
    /// so the real GameSettings.json is still there and is not reported as missing.
    /// </summary>
    [Fact]
    public void Files_the_game_never_reads_are_reported_and_missing_ones_too()
    {
        using var content = new ContentCopy();
        File.Move(content.PathOf("Levels/tower_the_open_stair.json"), content.PathOf("Levels/tower_the_open_stair.jsn"));
        content.Write("Settings/GameSetings.json", content.Read("Settings/GameSettings.json"));
        File.Delete(content.PathOf("Settings/AdsSettings.json"));
        var errors = ContentValidator.Validate([], content.Root).Errors.Select(e => e.ToString()).ToList();
        Assert.Contains("Levels/tower_the_open_stair.jsn: (file): the game reads only .json files as levels, so it never sees this one", errors);
        Assert.Contains("Settings/GameSetings.json: (file): the game reads no settings file of this name", errors);
        Assert.Contains("Settings/AdsSettings.json: (file): missing; the game cannot start without it", errors);
        Assert.Contains("Settings/LevelsSettings.json: levels[4].template: unknown template 'Levels/tower_the_open_stair'", errors);
    }

    /// <summary>A clip the sound table names, replaced by a damaged file, is reported at the entry that plays it.</summary>
    [Theory]
    [InlineData("text", "'Sounds/Revive.wav' is not a RIFF/WAVE file")]
    [InlineData("8bit", "'Sounds/Revive.wav' holds 8-bit samples; the game plays 16-bit PCM")]
    [InlineData("float", "'Sounds/Revive.wav' is not uncompressed PCM (format 3)")]
    [InlineData("cut", "'Sounds/Revive.wav' says it holds 2000 bytes of sound but the file ends after 100")]
    [InlineData("silent", "'Sounds/Revive.wav' holds no sound")]
    [InlineData("nodata", "'Sounds/Revive.wav' has no sound data")]
    public void A_damaged_clip_is_named_by_the_cue_that_plays_it(string damage, string expected)
    {
        using var content = new ContentCopy();
        // "cut" announces 2000 bytes of sound and writes 100, the two numbers in its expected
        // message. "silent" and "nodata" are separate cases: a length of 0 must read as holding no
        // sound, and -1 as having no sound data.
        File.WriteAllBytes(content.PathOf("Sounds/Revive.wav"), damage switch
        {
            "text" => "not a sound"u8.ToArray(),
            "8bit" => TestWav.Bytes(100, bits: 8),
            "float" => TestWav.Bytes(100, format: 3, bits: 32),
            "cut" => TestWav.Bytes(2000, written: 100),
            "silent" => TestWav.Bytes(0),
            _ => TestWav.Bytes(-1),
        });
        // Only the sound table is passed, so the clip is reached through the entry that names it
        // and the error carries that entry's path, sounds[7].clips[0].clip.
        var report = ContentValidator.Validate(["Settings/SoundSettings.json"], content.Root);
        Assert.Equal("Settings/SoundSettings.json: sounds[7].clips[0].clip: " + expected, Assert.Single(report.Errors).ToString());
    }

    /// <summary>
    /// PlayProblem returns null for a sound that can be played and otherwise a description of the
    /// problem. The generated WAV is checked from memory, then each file in the shipped Sounds
    /// folder from disk.
    /// </summary>
    [Fact]
    public void A_sound_file_the_synthesizer_writes_is_playable()
    {
        Assert.Null(WavFile.PlayProblem(new MemoryStream(TestWav.Bytes(200))));
        foreach (var clip in Directory.GetFiles(Path.Combine(Tarvex.Content.GameBoot.FindContentRoot(), "Sounds"))) Assert.Null(AudioFile.PlayProblem(clip));
    }
}

/// <summary>
/// Runs the quiz pool rules on small hand-written pools, with no content folder involved.
/// </summary>
public sealed class QuizPoolCheckTests
{
    /// <summary>
    /// Pools written as "formula: a,b*,c; ..." with * on the right answers, checked against three answer labels.
    /// </summary>
    [Theory]
    [InlineData("7×8: 54,56*,64; 6×9: 54*,56,45,63")]
    [InlineData("7×8: 54*,56*,64", "f: taskTemplate.tasksPool[0].answers: the task '7×8' has 2 right answers; it needs exactly one")]
    [InlineData("a: 1,2*,3; b: 4,5,6", "f: taskTemplate.tasksPool[1].answers: the task 'b' has 0 right answers; it needs exactly one")]
    [InlineData("a: 1,2*", "f: taskTemplate.tasksPool[0].answers: the task 'a' has 2 answers for 3 answer buttons")]
    [InlineData("a: 1,2*,3; b: 4*,5,4", "f: taskTemplate.tasksPool[1].answers[2]: the task 'b' shows the value 4 twice")]
    [InlineData("", "f: taskTemplate.tasksPool: the quiz has no task to ask")]
    public void The_quiz_pool_needs_enough_answers_and_one_right_answer_per_task(string pool, params string[] expected)
    {
        // Expected errors are compared as a whole list, so the first row, which gives none,
        // demands an empty result. Its second task has four answers for three buttons and still
        // passes: too few is an error, more is not. In the row with 4*,5,4 the error names index
        // 2, the repeat, not the first 4.
        var errors = new List<ContentError>();
        ContentValidator.CheckQuizPool(Pool(pool), 3, "f", "taskTemplate", errors);
        Assert.Equal(expected, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Turns the rows' shorthand into tasks: "7×8: 54,56*,64" becomes the formula 7×8 with the
    /// values 54, 56 and 64, of which 56 is right.
    /// </summary>
    private static BossTask.Task[] Pool(string text)
    {
        var tasks = new List<BossTask.Task>();
        // Empty text yields no entries and so an empty pool, which the last row relies on.
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first colon; an entry without one makes the slice throw.
            var (formula, answers) = (entry[..entry.IndexOf(':')], entry[(entry.IndexOf(':') + 1)..].Split(','));
            // The star is trimmed before the number is parsed and tested separately, so "56*"
            // gives the value 56 marked as correct.
            tasks.Add(new BossTask.Task
            {
                formula = formula,
                answers = answers.Select(a => new BossTask.Answer { value = int.Parse(a.Trim().TrimEnd('*')), isCorrect = a.Trim().EndsWith('*') }).ToArray(),
            });
        }
        return tasks.ToArray();
    }
}
