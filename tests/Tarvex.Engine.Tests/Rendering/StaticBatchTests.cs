/*
 * Checks how StaticBatch replaces static renderers that share a material with merged meshes, and
 * which renderers it leaves alone. Each test places scenery with Piece, adds the StaticBatch once
 * the scenery stands, and lets one frame do the merging before it reads Merged and Batches.
 * WorldTriangles turns a renderer's mesh into comparable text, so a batch can be matched with the
 * pieces it came from. The later tests cover splitting by vertex count and by ground square, and
 * the coarser levels a batch can carry.
 */
using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Rendering;

public class StaticBatchTests
{
    private sealed class Listener : Component
    {
        /// <summary>
        /// Does nothing when called. Having this component on its object is what keeps the Mill's
        /// renderer out of the batch.
        /// </summary>
        protected internal override void OnBecameVisible() { }
    }

    /// <summary>
    /// These serve as keys for the expected triangles, and the lookup goes by a batch's
    /// SharedMaterial, so a batch must carry the very material its pieces were given.
    /// </summary>
    private static readonly Material Stone = new("Stone", new Color(0.5f, 0.5f, 0.55f));
    private static readonly Material Glow = new("Glow", Color.White, ShaderKind.Unlit);

    /// <summary>
    /// Callers move and scale the returned renderer afterwards. That works because merging waits
    /// for the frame or for a call to Combine, so transforms must be final by then.
    /// </summary>
    private static MeshRenderer Piece(World world, Transform parent, string name, Mesh mesh, Material material, bool isStatic = true)
    {
        var r = world.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    // Each triangle in world space, its corners rotated to start at the smallest so the winding is kept.
    private static List<string> WorldTriangles(MeshRenderer r) => WorldTriangles(r, turned: false);

    /// <summary>
    /// With turned set, the second and third corners trade places, which reverses the winding. That
    /// is the expected form of a mirrored piece, whose negative scale has already flipped its
    /// triangles in world space.
    /// </summary>
    private static List<string> WorldTriangles(MeshRenderer r, bool turned)
    {
        var m = r.Mesh!;
        var world = r.Transform.LocalToWorldMatrix;
        var found = new List<string>();
        for (var i = 0; i + 2 < m.IndexCount; i += 3)
        {
            var corners = (turned ? new[] { m.GetIndex(i), m.GetIndex(i + 2), m.GetIndex(i + 1) } : new[] { m.GetIndex(i), m.GetIndex(i + 1), m.GetIndex(i + 2) })
                .Select(v => Vector3.Transform(m.Vertices[v], world))
                .Select(p => $"{MathF.Round(p.X, 3):F3} {MathF.Round(p.Y, 3):F3} {MathF.Round(p.Z, 3):F3}")
                .ToArray();
            // Corners 2, 1, 3 become 1, 3, 2, the same cycle from another start. Sorting them
            // instead would make a triangle equal to its reversed twin and hide a winding error.
            var start = Array.IndexOf(corners, corners.Min(StringComparer.Ordinal));
            found.Add(string.Join(" | ", corners[start], corners[(start + 1) % 3], corners[(start + 2) % 3]));
        }
        return found;
    }

    [Fact]
    public void Static_scenery_is_drawn_as_one_mesh_per_material_with_the_same_triangles_and_the_rest_stays_apart()
    {
        var world = new World();
        var level = world.CreateObject("Level");
        // All of it inside one square of the ground, so each material is one batch.
        level.Transform.Position = new Vector3(4, 0, 4);
        var decor = world.CreateObject("Decor", level.Transform).Transform;
        // The turned parent makes the batch apply the whole chain of transforms; using a piece's
        // local placement alone would put its triangles elsewhere.
        decor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var ground = Piece(world, level.Transform, "Ground", Primitives.Plane, Stone);
        ground.Transform.LocalScale = new Vector3(40, 1, 80);
        var rock = Piece(world, decor, "Rock", Primitives.Sphere(), Stone);
        rock.Transform.LocalPosition = new Vector3(2, 0.5f, 1);
        rock.Transform.LocalScale = new Vector3(1.5f, 0.7f, 1.1f);
        // Mirrored: in the batch its triangles turn round, so their fronts still face out.
        var mirrored = Piece(world, decor, "Mirrored rock", Primitives.Box, Stone);
        mirrored.Transform.LocalScale = new Vector3(-1, 2, 1);
        mirrored.Transform.LocalPosition = new Vector3(-1, 1, 2);
        // Two crystals give Glow something to merge. A material with one piece, like Lone further
        // down, gets no batch.
        var crystals = Enumerable.Range(0, 2).Select(i => Piece(world, decor, "Crystal", Primitives.Cone(), Glow)).ToList();
        crystals[1].Transform.LocalPosition = new Vector3(2, 0, 2);

        // What must stay its own renderer: it moves, casts a blob, fades, belongs to a model, listens, or has no peer.
        var moving = Piece(world, decor, "Sails", Primitives.Box, Stone, isStatic: false);
        var shadowed = Piece(world, decor, "Flag", Primitives.Box, Stone);
        shadowed.CastsShadow = true;
        var fading = Piece(world, decor, "Pillars", Primitives.Box, new Material("Walls", Color.White, ShaderKind.HeightFade));
        var heard = Piece(world, decor, "Mill", Primitives.Box, Stone);
        heard.GameObject.AddComponent<Listener>();
        var unit = world.CreateObject("Unit", level.Transform);
        unit.AddComponent<CullGroup>().LocalBounds = new Bounds(Vector3.Zero, Vector3.One);
        // Static and made of Stone like the rock; the CullGroup on its parent is what keeps it
        // apart.
        var part = Piece(world, unit.Transform, "Arm", Primitives.Box, Stone);
        var lone = Piece(world, decor, "Lone", Primitives.Box, new Material("Lone", Color.White));
        var hidden = Piece(world, decor, "Hidden", Primitives.Box, Stone);
        // An inactive piece must not be merged, or it would appear as part of the batch. It is
        // missing from stayApart as well, because that list is checked for being drawn.
        hidden.GameObject.SetActive(false);
        var stayApart = new[] { moving, shadowed, fading, heard, part, lone };

        // Worked out from the separate pieces before the frame, so the expectation owes nothing to
        // the merged meshes.
        var expected = new Dictionary<Material, List<string>>
        {
            [Stone] = [.. WorldTriangles(ground), .. WorldTriangles(rock), .. WorldTriangles(mirrored, turned: true)],
            [Glow] = [.. crystals.SelectMany(WorldTriangles)],
        };
        var batch = level.AddComponent<StaticBatch>();
        world.RunFrame(1f / 60f);

        Assert.Equal(new HashSet<MeshRenderer>([ground, rock, mirrored, .. crystals]), batch.Merged.ToHashSet());
        // Merged pieces must stop drawing, or their triangles would be drawn a second time over
        // the batch.
        Assert.All(batch.Merged, r => Assert.False(r.IsDrawn));
        Assert.All(stayApart, r => Assert.True(r.IsDrawn, r.Name));
        Assert.Equal(2, batch.Batches.Count);
        foreach (var b in batch.Batches)
        {
            Assert.True(b.IsDrawn);
            Assert.Contains(b, RenderScene.For(world).Renderers);
            var want = expected[b.SharedMaterial];
            // Both lists are sorted, so the order in which pieces were merged does not matter. The
            // batch's own transform is applied too, wherever its origin lies.
            Assert.Equal(want.Order(StringComparer.Ordinal), WorldTriangles(b).Order(StringComparer.Ordinal));
        }

        // Nothing is merged twice.
        batch.Combine();
        Assert.Equal(2, batch.Batches.Count);
    }

    [Fact]
    public void A_batch_that_would_outgrow_16_bit_indices_is_split()
    {
        var world = new World();
        var level = world.CreateObject("Level");
        var sphere = Primitives.Sphere(64, 48);
        // Whole spheres that fit in one batch, rounded down. Twice that plus one is the smallest
        // number that needs three batches: if 20 fit, 41 split into 20, 20 and 1.
        var perBatch = StaticBatch.MaxVertices / sphere.VertexCount;
        var count = perBatch * 2 + 1;
        // The small step keeps the row short. Pieces in different ground squares go to different
        // batches, which would raise the count for a reason other than size.
        for (var i = 0; i < count; i++) Piece(world, level.Transform, "Rock", sphere, Stone).Transform.LocalPosition = new Vector3(i * 0.1f, 0, 0);
        var batch = level.AddComponent<StaticBatch>();
        world.RunFrame(1f / 60f);

        Assert.Equal(3, batch.Batches.Count);
        Assert.All(batch.Batches, b => Assert.True(b.Mesh!.VertexCount <= StaticBatch.MaxVertices && b.Mesh.Uses16BitIndices));
        // Splitting must neither lose nor repeat a piece, so the triangles add up to those of the
        // separate spheres.
        Assert.Equal(count * sphere.TriangleCount, batch.Batches.Sum(b => b.Mesh!.TriangleCount));
    }

    [Fact]
    public void Scenery_is_merged_square_by_square_and_a_square_with_coarser_pieces_draws_their_levels()
    {
        var world = new World();
        var level = world.CreateObject("Level");
        var spire = Piece(world, level.Transform, "Spire", Primitives.Cone(12), Stone);
        spire.Transform.LocalPosition = new Vector3(1, 1, 1);
        spire.Transform.LocalScale = new Vector3(1, 3, 1);
        var wall = Piece(world, level.Transform, "Wall", Primitives.Box, Stone);
        wall.Transform.LocalPosition = new Vector3(5, 0.5f, 2);
        // Further along: a square whose coarse level leaves its flower out, and one with nothing coarser at all.
        var flower = Piece(world, level.Transform, "Flower", Primitives.Sphere(), Stone);
        flower.Transform.LocalPosition = new Vector3(20, 0, 1);
        var stone = Piece(world, level.Transform, "Stone", Primitives.Box, Stone);
        stone.Transform.LocalPosition = new Vector3(21, 0, 1);
        var posts = Enumerable.Range(0, 2).Select(i => Piece(world, level.Transform, "Post", Primitives.Box, Stone)).ToList();
        posts[0].Transform.LocalPosition = new Vector3(-10, 0, -10);
        posts[1].Transform.LocalPosition = new Vector3(-11, 0, -10);
        // Each array holds one mesh per level below the full one. A null entry drops the piece at
        // that level, while a piece missing from the dictionary has no coarser form and keeps its
        // full mesh.
        var coarser = new Dictionary<MeshRenderer, Mesh?[]> { [spire] = [Primitives.Cone(4)], [flower] = [null] };
        var batch = level.AddComponent<StaticBatch>();
        batch.Thresholds = [40f];
        batch.LevelsOf = r => coarser.GetValueOrDefault(r);
        world.RunFrame(1f / 60f);

        // Spire with wall, flower with stone, and the two posts: three squares, six pieces.
        Assert.Equal(3, batch.Batches.Count);
        Assert.Equal(6, batch.Merged.Count);
        // Single throws unless exactly one batch contains the piece's centre, so this also checks
        // that the batches do not overlap there. The result is null for a batch without a
        // LodGroup.
        LodGroup? GroupOf(MeshRenderer piece) =>
            batch.Batches.Single(b => b.Bounds.Contains(piece.Bounds.Center)).GetComponent<LodGroup>();
        var near = GroupOf(spire)!;
        Assert.Same(near, GroupOf(wall));
        Assert.Equal([40f], near.Thresholds);
        // Judged by its largest coarser piece, from where that stands.
        Assert.Equal(3f, near.Size, 3);
        // The group stands at the spire's centre, not the wall's, and its size of 3 is the spire's
        // height after scaling.
        Assert.Equal(spire.Bounds.Center, near.Transform.Position);
        Assert.Equal(Primitives.Cone(12).TriangleCount + Primitives.Box.TriangleCount, near.MeshAt(0, 0)!.TriangleCount);
        // At the coarse level the cone changes to four sides while the wall, which has no coarser
        // mesh, keeps its full box.
        Assert.Equal(Primitives.Cone(4).TriangleCount + Primitives.Box.TriangleCount, near.MeshAt(0, 1)!.TriangleCount);
        Assert.Contains(near.MeshAt(0, 1)!, RenderScene.For(world).SpareMeshes);
        // The flower's null entry takes it out at this level and leaves the stone's box.
        Assert.Equal(Primitives.Box.TriangleCount, GroupOf(flower)!.MeshAt(0, 1)!.TriangleCount);
        // Neither post has a coarser form, so their batch needs no levels.
        Assert.Null(GroupOf(posts[0]));

        var wrong = new World();
        var piece = Piece(wrong, wrong.CreateObject("Level").Transform, "Odd", Primitives.Box, Stone);
        var odd = piece.Transform.Parent!.GameObject.AddComponent<StaticBatch>();
        // Two thresholds call for two coarser meshes per piece, but LevelsOf returns one. The
        // error must name the piece so that it can be found in a level.
        odd.Thresholds = [40f, 20f];
        odd.LevelsOf = _ => [null];
        var error = Assert.Throws<InvalidOperationException>(odd.Combine);
        Assert.Contains("Odd", error.Message, StringComparison.Ordinal);
    }
}
