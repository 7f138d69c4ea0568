using System.Numerics;
using System.Runtime.InteropServices;
using Tarvex.Engine;
using Tarvex.Engine.Raylib;
using Xunit;

namespace Tarvex.Window.Tests;

/// <summary>The opaque pass's plan: its order, loads and hand-over, worked out without a window.</summary>
public unsafe class OpaquePlanTests
{
    // The plan reads a mesh's counts and whether it is indexed; nothing of it is ever uploaded or read.
    private static readonly ushort* SomeIndices = (ushort*)NativeMemory.AllocZeroed(2);

    private static GpuMesh MeshOf(int id, int vertices) =>
        new(new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = vertices / 2, Indices = SomeIndices }, 1, id);

    private static void Add(OpaquePlan plan, GpuMesh mesh, Material material, float distance, bool large = false) =>
        plan.Add(new DrawItem(mesh, Matrix4x4.Identity, material, material.Color, distance * distance, large));

    private static Material Coloured(int i, ShaderKind shader = ShaderKind.Lit) =>
        new("Part", Color.FromBytes((byte)(i % 250), (byte)(i / 250), 7), shader);

    private static string[] Describe(OpaquePlan plan)
    {
        var list = new List<string>();
        foreach (var step in plan.Steps)
        {
            list.Add(step.Kind switch
            {
                StepKind.Load => $"Load {step.Shader} {step.Count}",
                StepKind.HandOver => "HandOver",
                _ => $"{step.Kind} {step.Count}",
            });
        }
        return list.ToArray();
    }

    [Fact]
    public void A_load_that_fills_up_is_drawn_where_it_filled_and_every_baked_part_is_in_one_load_once()
    {
        var plan = new OpaquePlan();
        // 500 vertices a part: 131 fit in a load. 100 parts, a long run drawn instanced, 100 more, two unlit, a ground.
        var a = MeshOf(1, 500);
        var b = MeshOf(2, 24);
        var c = MeshOf(3, 500);
        var distance = 1f;
        for (var i = 0; i < 100; i++) Add(plan, a, Coloured(i), distance++);
        var one = Coloured(1);
        for (var i = 0; i < SceneRenderer.LongRun; i++) Add(plan, b, one, distance++);
        for (var i = 0; i < 100; i++) Add(plan, c, Coloured(i), distance++);
        Add(plan, b, Coloured(1, ShaderKind.Unlit), distance++);
        Add(plan, b, Coloured(2, ShaderKind.Unlit), distance++);
        Add(plan, MeshOf(4, 4), Coloured(3), 0.5f, large: true);

        plan.Build(batching: true, handOver: true);

        Assert.Equal(["Instanced 64", "Load Lit 131", "Load Lit 69", "Load Unlit 2", "HandOver", "Singles 1"], Describe(plan));
        var items = plan.Items.ToArray();
        var baked = new List<int>();
        foreach (var step in plan.Steps)
        {
            if (step.Kind != StepKind.Load) continue;
            var members = plan.Members(step).ToArray();
            // A load bakes its parts in the order they were sorted (near to far in a run), and holds no more than fits.
            Assert.Equal(members.OrderBy(m => m).ToArray(), members);
            Assert.True(members.Sum(m => items[m].Mesh.Mesh.VertexCount) <= DynamicBatch.MaxVertices);
            Assert.Equal(members.Sum(m => items[m].Mesh.TriangleCount * 3), step.Indices);
            Assert.All(members, m => Assert.Equal(step.Shader, items[m].Material.Shader));
            baked.AddRange(members);
        }
        Assert.Equal(100 + 100 + 2, baked.Count);
        Assert.Equal(baked.Count, baked.Distinct().Count());
        Assert.DoesNotContain(baked, m => ReferenceEquals(items[m].Mesh, b) && items[m].Material.Shader == ShaderKind.Lit);
    }

    [Theory]
    // Baked: the parts wait in their load, which is drawn where the large meshes begin, after the fading part.
    [InlineData(true, false, new[] { "Singles 1", "Load Lit 5", "Singles 1" })]
    [InlineData(true, true, new[] { "Singles 1", "Load Lit 5", "HandOver", "Singles 1" })]
    // Without batches: a run of three is instanced, shorter runs are drawn one by one, and the hand-over still
    // comes between the small parts and the large.
    [InlineData(false, false, new[] { "Instanced 3", "Singles 2", "Singles 1", "Singles 1" })]
    [InlineData(false, true, new[] { "Instanced 3", "Singles 2", "Singles 1", "HandOver", "Singles 1" })]
    public void Small_parts_are_drawn_before_the_large_meshes_baked_instanced_or_alone(bool batching, bool handOver, string[] expected)
    {
        var plan = new OpaquePlan();
        var red = Coloured(1);
        var box = MeshOf(1, 24);
        var cone = MeshOf(2, 24);
        var fading = new Material("Wall", Color.White, ShaderKind.HeightFade);
        // Listed out of order: the plan sorts them.
        Add(plan, MeshOf(9, 4), Coloured(2), 1f, large: true);
        Add(plan, cone, red, 3f);
        Add(plan, MeshOf(3, 24), fading, 2f);
        for (var i = 0; i < 3; i++) Add(plan, box, red, 5f + i);
        Add(plan, cone, red, 4f);

        plan.Build(batching, handOver);
        Assert.Equal(expected, Describe(plan));
    }
}
