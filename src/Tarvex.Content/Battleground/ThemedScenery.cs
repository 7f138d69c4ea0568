using Tarvex.Engine;
using Tarvex.Levels;

namespace Tarvex.Content.Battleground;

/// <summary>Which piece of the battleground's scenery a renderer is.</summary>
public enum ScenePiece
{
    Ground,
    Tree,
    Rock,
}

/// <summary>
/// Marks a renderer of the battleground core's scenery, so the level built on the core can dress it in the
/// theme its file chooses.
/// </summary>
public sealed class ThemedScenery : Component
{
    internal ScenePiece piece;

    public ScenePiece Piece => piece;

    /// <summary>Dresses every marked piece and the light in <paramref name="theme"/>.</summary>
    public static void Apply(World world, SceneryTheme theme)
    {
        SceneryThemes.ApplyLight(world, theme);
        var pieces = world.FindAll<ThemedScenery>(includeInactive: true);
        for (var i = 0; i < pieces.Count; i++)
        {
            var renderer = pieces[i].GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Mesh = BattlegroundLook.PieceFor(pieces[i].piece, theme);
        }
    }
}
