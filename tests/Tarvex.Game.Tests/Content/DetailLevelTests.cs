using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Content.Battleground;
using Tarvex.Engine;
using Tarvex.Game.Tests.Battleground;
using Xunit;

namespace Tarvex.Game.Tests.Content;

/// <summary>What the game's models and scenery draw as they stand nearer or farther on screen.</summary>
public sealed class DetailLevelTests
{
    private sealed class NullRenderer : IRenderer
    {
        public void Render(World world)
        {
        }
    }

    /// <summary>
    /// A view of the test's own in place of the game's: every other camera is switched off, and this one is moved
    /// straight in front of a group to where it stands a given height on screen.
    /// </summary>
    private sealed class Viewer
    {
        private readonly World world;
        private readonly Camera camera;

        public Viewer(World world)
        {
            this.world = world;
            world.Screen.Resize(540, 960);
            world.Renderer = new NullRenderer();
            foreach (var other in RenderScene.For(world).Cameras.ToList()) other.Enabled = false;
            camera = world.CreateObject("Test view").AddComponent<Camera>();
            camera.IsMain = false;
            camera.FieldOfView = 60f;
        }

        public int LevelAt(LodGroup group, float pixels)
        {
            var focal = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            var depth = group.Size * focal * world.Screen.Height / (2f * pixels);
            camera.Transform.Position = group.Transform.Position - new Vector3(0, 0, depth);
            camera.Transform.Rotation = Quaternion.Identity;
            world.RunFrame(1f / 60f);
            Assert.Equal(pixels, LodGroup.PixelHeight(camera, group.Transform.Position, group.Size, world.Screen.Height), 2);
            return group.Level;
        }
    }

    // Heights on screen one after another, and the level each must leave drawn: coarser as soon as a threshold is
    // crossed, finer only once past it by the margin, so a model walking to and fro across it does not flicker.
    private static readonly (float Pixels, int Soldier, int Scenery)[] Walk =
    [
        (200f, 0, 0),
        (30f, 2, 1),
        (45f, 2, 1),
        (50f, 1, 0),
        (39f, 2, 1),
        (90f, 1, 0),
        (100f, 0, 0),
        (70f, 1, 0),
    ];

    [Fact]
    public void A_soldier_far_away_draws_its_far_model_and_near_its_full_one_coming_back_only_past_a_margin()
    {
        using var spine = TestWorld.WithContent();
        ArmyTemplates.Register(spine.World.Templates);
        var unit = spine.World.Instantiate(spine.World.Templates.Resolve(ArmyTemplates.EnemyNames().First(), "test", "unit"));
        spine.Frames(1);
        var view = new Viewer(spine.World);
        var group = unit.GetComponent<LodGroup>()!;
        var body = Enumerable.Range(0, group.PartCount).First(i => group.RendererAt(i).IsDrawn && group.MeshAt(i, 2) != group.MeshAt(i, 0));
        foreach (var (pixels, level, _) in Walk)
        {
            Assert.Equal(level, view.LevelAt(group, pixels));
            Assert.Same(group.MeshAt(body, level), group.RendererAt(body).Mesh);
        }
        Assert.True(group.MeshAt(body, 2)!.TriangleCount < group.MeshAt(body, 0)!.TriangleCount);
    }

    [Fact]
    public void A_battleground_s_scenery_is_merged_square_by_square_and_a_far_square_draws_fewer_triangles()
    {
        using var game = new BattlegroundWorld("battleground_meadow_road").Start();
        var batch = game.World.FindAll<StaticBatch>().Single();
        // Squares, so what is out of view is culled: not one mesh for the whole map.
        Assert.True(batch.Batches.Count > 4, $"{batch.Batches.Count} batches");
        Assert.Equal(batch.Merged.Sum(r => r.Mesh!.TriangleCount), batch.Batches.Sum(b => b.Mesh!.TriangleCount));
        var squares = batch.Batches.Select(b => b.GetComponent<LodGroup>()).OfType<LodGroup>().ToList();
        Assert.NotEmpty(squares);
        Assert.All(squares, s => Assert.True(s.MeshAt(0, 1)!.TriangleCount < s.MeshAt(0, 0)!.TriangleCount, s.Name));
        // Every view looks down on the map from far above it: no face that only a view from below could meet is left.
        foreach (var mesh in squares.SelectMany(s => new[] { s.MeshAt(0, 0)!, s.MeshAt(0, 1)! }).Concat(batch.Batches.Select(b => b.Mesh!)))
        {
            for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                Assert.False(Enumerable.Range(i, 3).All(c => mesh.Normals[mesh.GetIndex(c)].Y < -0.999f), $"{mesh.Name} keeps an underside");
            }
        }
        // The camps are most of the scenery's triangles; far away their stakes take fewer sides.
        Assert.True(BattlegroundLook.CoarseMesh(BattlegroundLook.Camp)!.TriangleCount < BattlegroundLook.Camp.TriangleCount * 0.75f);

        var view = new Viewer(game.World);
        var square = squares.MaxBy(s => s.MeshAt(0, 0)!.TriangleCount - s.MeshAt(0, 1)!.TriangleCount)!;
        var renderer = square.RendererAt(0);
        foreach (var (pixels, _, level) in Walk)
        {
            Assert.Equal(level, view.LevelAt(square, pixels));
            Assert.Same(square.MeshAt(0, level), renderer.Mesh);
        }
    }
}
