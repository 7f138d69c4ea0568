/*
 * Checks that the theme named in a battleground's level file reaches the built scene: the meshes
 * of its scenery pieces and the background colour of the lighting. Worlds are started from shipped
 * levels and their pieces compared with what the look table gives for the theme. Two further tests
 * cover a tower that starts under a changed sky and a theme name the parser does not know.
 */
using Tarvex.Content.Battleground;
using Tarvex.Content.Levels;
using Tarvex.Engine;
using Tarvex.Game.Tests.Tower;
using Tarvex.Levels;
using Xunit;

namespace Tarvex.Game.Tests.Battleground;

/// <summary>The scenery theme a battleground's level file chooses, as the built scene wears it.</summary>
public sealed class SceneryThemeTests
{
    [Theory]
    [InlineData("battleground_meadow_road", SceneryTheme.Meadow)]
    [InlineData("battleground_the_snowy_ford", SceneryTheme.Snow)]
    [InlineData("battleground_autumn_orchards", SceneryTheme.Autumn)]
    public void A_battleground_wears_the_theme_its_file_names_on_its_ground_trees_rocks_and_sky(string file, SceneryTheme theme)
    {
        using var game = new BattlegroundWorld(file).Start();
        var pieces = game.World.FindAll<ThemedScenery>();
        Assert.Contains(pieces, p => p.Piece == ScenePiece.Ground);
        Assert.Contains(pieces, p => p.Piece == ScenePiece.Tree);
        Assert.Contains(pieces, p => p.Piece == ScenePiece.Rock);
        // Assert.All passes on an empty list, so the three checks above matter. Assert.Same
        // compares references: each piece must wear the very mesh the look table returns, not an
        // equal copy.
        Assert.All(pieces, p => Assert.Same(BattlegroundLook.PieceFor(p.Piece, theme), p.GetComponent<MeshRenderer>()!.Mesh));
        var sky = Lighting.For(game.World).BackgroundColor;
        // Works both ways: the meadow must keep the default sky, and snow and autumn must each
        // differ from it.
        Assert.Equal(theme == SceneryTheme.Meadow, sky == new Lighting().BackgroundColor);
    }

    [Fact]
    public void The_themes_differ_and_a_tower_after_a_themed_battleground_is_lit_as_by_day()
    {
        Assert.Equal(3, new[] { SceneryTheme.Meadow, SceneryTheme.Snow, SceneryTheme.Autumn }
            .Select(t => BattlegroundLook.GroundFor(t)).Distinct().Count());
        // The black sky stands for one left by an earlier level; if the tower did not set its own,
        // the default colour expected below would not be there.
        using var game = new TowerWorld(["tower_the_first_boss"], world => Lighting.For(world).BackgroundColor = Color.Black);
        game.Start();
        Assert.Equal(new Lighting().BackgroundColor, Lighting.For(game.World).BackgroundColor);
    }

    [Fact]
    public void An_unknown_theme_is_refused_naming_the_file_and_the_field()
    {
        const string level = """
            { "mode": "Battleground", "theme": "Desert", "player": { "power": 5 },
              "battleground": { "spots": [ { "id": "a", "available": true, "units": [ { "type": "Footman", "place": [0, 0] } ] } ] } }
            """;
        var e = Assert.Throws<ContentException>(() => LevelLibrary.Parse(level, "themed.json", LevelModes.Shipped));
        Assert.Contains("themed.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("theme", e.Message, StringComparison.Ordinal);
    }
}
