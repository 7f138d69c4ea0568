using System.Text.RegularExpressions;
using Tarvex.Content;
using Tarvex.Content.Levels;
using Tarvex.Enums;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.System;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

public sealed partial class LevelFileNameTests
{
    [GeneratedRegex("[^a-z0-9]+")]
    private static partial Regex NotAWordPart();

    /// <summary>"The giant's camp" in battleground mode: "battleground_the_giants_camp".</summary>
    private static string NameFor(LevelFile level) =>
        level.Mode.ToString().ToLowerInvariant() + "_" + NotAWordPart().Replace(level.Name.ToLowerInvariant().Replace("'", ""), "_").Trim('_');

    [Fact]
    public void Every_shipped_level_file_is_named_after_its_mode_and_its_name()
    {
        var folder = Path.Combine(GameBoot.FindContentRoot(), LevelLibrary.Folder);
        var files = Directory.GetFiles(folder, "*.json");
        Assert.NotEmpty(files);
        var misnamed = files
            .Select(f => (File: Path.GetFileNameWithoutExtension(f), Expected: NameFor(LevelLibrary.Parse(File.ReadAllText(f), Path.GetFileName(f), LevelModes.Shipped))))
            .Where(f => f.File != f.Expected)
            .Select(f => $"{f.File}.json should be {f.Expected}.json")
            .ToList();
        Assert.True(misnamed.Count == 0, string.Join("\n", misnamed));
    }

    // A save keeps the number of the level reached, never a file name: a save written before the files were
    // renamed opens at the level it was on. The names are the levels' own, which no renaming of files touches.
    [Theory]
    [InlineData(6, "The lookout", "Tower")]
    [InlineData(13, "The switchback", "Battleground")]
    [InlineData(29 + 30, "The last warlord", "Battleground")]
    public void A_save_from_before_the_files_were_renamed_opens_at_the_level_it_was_on(int saved, string name, string mode)
    {
        using var w = new TestWorld(new TestWorldOptions
        {
            Prepare = dir => File.WriteAllText(Path.Combine(dir, GameBoot.PreferencesFile),
                $$"""{ "int": { "Progress_Level": {{saved}}, "Resources_Gold": 120, "Customize_Skin": 0, "Customize_UnlockedSkins": 1 } }"""),
        });
        w.StartGame();

        var level = LevelsSettings.Instance.Current();
        Assert.Equal((name, new GameMode(mode)), (level.Name, level.GameMode));
        Assert.Equal((saved, 120), (SavestateHolder.GetIntKey(SavestateType.Level), SavestateHolder.GetIntKey(SavestateType.Gold)));
    }
}
