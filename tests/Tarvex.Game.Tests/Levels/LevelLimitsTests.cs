/*
 * Holds the area where the level rules allow camps, widened on each side by a boss camp's radius,
 * against the battleground core's walkable ground, so that changing one without the other fails
 * here.
 */
using System.Numerics;
using Tarvex.Content;
using Tarvex.Content.Battleground;
using Tarvex.Engine;
using Tarvex.Levels;
using Xunit;

namespace Tarvex.Game.Tests.Levels;

public sealed class LevelLimitsTests
{
    /// <summary>The map's bounds promise that the army can walk to every camp: the core's walkable ground must hold them.</summary>
    [Fact]
    public void Every_point_the_rules_allow_on_a_map_is_walkable_ground_with_room_for_the_largest_pad()
    {
        using var game = new TestWorld(new TestWorldOptions { RecordAudio = false });
        var world = game.World;
        world.Instantiate(BattlegroundCoreTemplate.Template);
        var ground = world.FindFirst<NavSurface>()!;
        var r = LevelLimits.BossCampRadius;
        // Only the four corners are tried; they speak for everything between them as long as the
        // ground is convex.
        foreach (var x in new[] { -LevelLimits.MapHalfWidth - r, LevelLimits.MapHalfWidth + r })
        {
            foreach (var z in new[] { LevelLimits.MapNearZ - r, LevelLimits.MapFarZ + r })
            {
                Assert.True(ground.Contains(new Vector3(x, 0, z)), $"[{x}, {z}] is off the walkable ground");
            }
        }
    }
}
