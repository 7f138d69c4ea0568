/*
 * Cuts the settings' skin table down to three entries and checks that the army screen takes its
 * buttons, its pages and its last purchase from that table. The shortened settings go into a
 * content copy before the world is built on it, and the gold and unlocked count are saved before
 * the game starts.
 */
using System.Text.Json.Nodes;
using Tarvex.Enums;
using Tarvex.Game.Tests.Validation;
using Tarvex.Gameplay;
using Tarvex.System;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Skins;

/// <summary>The army screen's skins come from the settings' skin table, however many it holds.</summary>
public sealed class SkinTableTests
{
    [Fact]
    public void A_table_of_three_skins_gives_the_army_screen_three_buttons_on_one_page_and_the_third_is_the_last_to_buy()
    {
        using var content = new ContentCopy();
        const string file = "Settings/GameSettings.json";
        var settings = JsonNode.Parse(content.Read(file))!;
        var skins = settings["skins"]!.AsArray();
        while (skins.Count > 3) skins.RemoveAt(skins.Count - 1);
        // The prices are cut to the same length as the skins, so index 2 is the last entry of both
        // lists.
        var costs = settings["skinsCost"]!.AsArray();
        while (costs.Count > 3) costs.RemoveAt(costs.Count - 1);
        content.Write(file, settings.ToJsonString());

        using var game = TestWorld.WithContent(seed: 7, contentRoot: content.Root);
        var prefs = game.World.Preferences;
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.Gold), 100000);
        prefs.SetInt(SavestateHolder.KeyText(SavestateType.UnlockedSkins), 2);
        game.StartGame();
        var screen = game.World.FindFirst<CustomizeScreen>(includeInactive: true)!;
        screen.Open();
        game.Frames(1);

        Assert.Equal(3, screen.skinsButtons.Length);
        Assert.Equal(1, screen.PageCount);
        Assert.Equal("1/1", screen.pageText!.Value);
        Assert.Equal([true, true, false], screen.skinsButtons.Select(b => b.ActiveSelf).ToArray());
        // Two of the three skins are unlocked, so index 2 is still for sale.
        Assert.True(screen.buyButton.GameObject.ActiveSelf);

        screen.BuySkin();
        // The unlocked value is a count and the worn skin an index: after the purchase they are 3
        // and 2.
        Assert.Equal(3, SavestateHolder.GetIntKey(SavestateType.UnlockedSkins));
        Assert.Equal(2, SavestateHolder.GetIntKey(SavestateType.Skin));
        Assert.False(screen.buyButton.GameObject.ActiveSelf);
        Assert.Equal(100000 - costs[2]!.GetValue<int>(), GoldManager.Instance.Gold);
    }
}
