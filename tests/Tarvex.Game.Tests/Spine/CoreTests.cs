/*
 * Checks small helpers that other game code relies on: the shuffle, the first writing of saved
 * keys and the test for a pointer over the interface. The shuffle and the savestate take no world
 * as an argument and work on the one created last, so a world is built first even where the
 * variable is not used.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class CoreTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_fewer_than_two_elements_changes_nothing_and_draws_no_number(int count)
    {
        var s = TestWorld.WithContent(seed: 9);
        var list = Enumerable.Range(10, count).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(10, count), list);
        // A new generator with the same seed gives the same first number only if the shuffle has
        // drawn none from the world's.
        Assert.Equal(new GameRandom(9).Range(0, 1000), s.World.Random.Range(0, 1000));
    }

    [Fact]
    public void Shuffling_two_elements_swaps_them_about_half_the_time()
    {
        _ = TestWorld.WithContent(seed: 4);
        var swaps = 0;
        for (var i = 0; i < 2000; i++)
        {
            var pair = new List<int> { 1, 2 };
            pair.Shuffle();
            if (pair[0] == 2) swaps++;
        }
        // About 1000 swaps are expected with a spread of some 22, so the range is wide, and the
        // fixed seed makes the outcome repeatable.
        Assert.InRange(swaps, 900, 1100);
    }

    [Fact]
    public void InitializeKeys_writes_only_the_missing_keys()
    {
        var s = TestWorld.WithContent();
        s.World.Preferences.SetInt("Progress_Level", 7);
        s.World.Preferences.SetInt("Customize_Skin", 2);
        s.World.Preferences.SetInt("Customize_UnlockedSkins", 3);

        // Gold is the one key of the four left unset, so it alone gets its starting value of 0.
        SavestateHolder.InitializeKeys();

        Assert.Equal((7, 0, 2, 3), (SavestateHolder.GetIntKey(SavestateType.Level), SavestateHolder.GetIntKey(SavestateType.Gold),
            SavestateHolder.GetIntKey(SavestateType.Skin), SavestateHolder.GetIntKey(SavestateType.UnlockedSkins)));
    }

    [Fact]
    public void The_pointer_is_over_the_interface_on_a_passive_panel_and_not_over_open_world()
    {
        var s = TestWorld.WithContent();
        var canvas = UiFactory.CreateCanvas(s.World, "Canvas", new Vector2(540, 960));
        UiFactory.CreateImage(s.World, "Panel", canvas.Transform, new Vector2(100, 100), Color.White);
        s.Frames(1);

        // This is the middle of the 540 by 960 canvas, inside the 100 by 100 panel; the point near
        // the corner lies outside it.
        s.Input.MovePointer(new Vector2(270, 480));
        Assert.True(UIElementChecker.IsPointerOverUIObject());
        s.Input.MovePointer(new Vector2(20, 20));
        Assert.False(UIElementChecker.IsPointerOverUIObject());
    }
}
