using Tarvex.Content;
using Tarvex.Content.Screens;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Feedback;

/// <summary>The start screen's army scene and its next-level caption, on the stand-in models.</summary>
public sealed class StartScreenTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvex-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    private World Boot(int level, int skin)
    {
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = dataDir, Seed = 7, Headless = true });
        world.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Level), level);
        world.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.UnlockedSkins), 3);
        world.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Skin), skin);
        GameBoot.Start(world);
        world.RunFrame(1f / 60f);
        return world;
    }

    [Fact]
    public void The_start_scene_shows_the_army_in_the_chosen_skin_names_the_next_level_and_redresses_on_a_new_skin()
    {
        var world = Boot(level: 4, skin: 1);
        Assert.Equal(GameContent.StartSceneIndex, world.Scenes.ActiveSceneIndex);
        Assert.Equal("LEVEL 5", world.FindFirst<StartScreen>()!.NextLevelText.Value);
        var showcase = world.FindFirst<ArmyShowcase>()!;
        Assert.Equal(1 + showcase.lineupTypes.Length, showcase.Shown.Count);
        Assert.All(showcase.Shown, f => Assert.EndsWith("_Red", f.Name, StringComparison.Ordinal));
        Assert.NotNull(Camera.Main(world));

        var before = showcase.stand.LocalRotation;
        world.Preferences.SetInt(SavestateHolder.KeyText(SavestateType.Skin), 2);
        for (var i = 0; i < 30; i++) world.RunFrame(1f / 60f);

        Assert.Equal(2, showcase.ShownSkin);
        Assert.All(showcase.Shown, f => Assert.EndsWith("_Green", f.Name, StringComparison.Ordinal));
        Assert.NotEqual(before, showcase.stand.LocalRotation);
    }
}
