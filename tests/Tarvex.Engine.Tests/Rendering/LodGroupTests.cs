using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Rendering;

public class LodGroupTests
{
    private static readonly float[] Thresholds = [80f, 40f];

    private sealed class NullRenderer : IRenderer
    {
        public void Render(World world)
        {
        }
    }

    private static Mesh Cube(string name, float size)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Box, Vector3.Zero, new Vector3(size), Color.White);
        return b.BuildShared(name);
    }

    [Theory]
    [InlineData(100f, 0, 0)]
    [InlineData(79f, 0, 1)]
    [InlineData(39f, 0, 2)] // a sudden jump skips the middle level
    [InlineData(90f, 1, 1)] // above the threshold, but not by the margin: no flicker back
    [InlineData(97f, 1, 0)]
    [InlineData(45f, 2, 2)]
    [InlineData(50f, 2, 1)]
    [InlineData(500f, 2, 0)]
    [InlineData(39.9f, 1, 2)]
    [InlineData(0f, 0, 2)]
    public void The_level_follows_the_size_on_screen_and_comes_back_only_past_a_margin(float pixels, int current, int expected) =>
        Assert.Equal(expected, LodGroup.LevelFor(pixels, current, Thresholds));

    [Fact]
    public void A_size_on_screen_is_the_model_s_share_of_the_view_s_height()
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // 1 unit tall, 10 in front: 1 / (2 tan 30° 10) of a 960-pixel-high view.
        Assert.Equal(83.1f, LodGroup.PixelHeight(camera, new Vector3(3, 0, 10), 1f, 960f), 1);
        Assert.Equal(float.PositiveInfinity, LodGroup.PixelHeight(camera, new Vector3(0, 0, -2), 1f, 960f));
    }

    [Fact]
    public void Each_frame_a_model_draws_the_level_its_nearest_view_needs_and_nothing_is_chosen_headless()
    {
        var world = new World();
        world.Screen.Resize(540, 960);
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var root = world.CreateObject("unit");
        var group = root.AddComponent<LodGroup>();
        group.Thresholds = Thresholds;
        var part = world.CreateObject("body", root.Transform).AddComponent<MeshRenderer>();
        Mesh full = Cube("full", 1f), middle = Cube("middle", 0.9f);
        part.Mesh = full;
        group.Add(part, middle, null);
        var other = world.CreateObject("hat", root.Transform).AddComponent<MeshRenderer>();
        other.Mesh = full;
        group.Add(other, middle, middle);
        // Every level's mesh is handed to the backend with the renderers, once each: the model may stand coarse
        // when they are prepared and come closer in the middle of a battle.
        Assert.Equal([full, middle], RenderScene.For(world).SpareMeshes);

        void At(float depth)
        {
            root.Transform.Position = new Vector3(0, 0, depth);
            world.RunFrame(1f / 60f);
        }

        At(40f); // about 21 pixels
        Assert.Equal(0, group.Level);
        world.Renderer = new NullRenderer();
        At(40f);
        Assert.Equal(2, group.Level);
        Assert.Null(part.Mesh);
        Assert.False(part.IsDrawn);
        Assert.Same(middle, other.Mesh);

        At(7.5f); // about 111 pixels
        Assert.Equal(0, group.Level);
        Assert.Same(full, part.Mesh);
        At(11f); // 76 pixels: the middle level
        Assert.Same(middle, part.Mesh);
        At(9.5f); // 87 pixels: inside the margin, it stays
        Assert.Equal(1, group.Level);

        // A second view close by wants the whole model, though the main one is far away.
        At(60f);
        Assert.Equal(2, group.Level);
        var close = world.CreateObject("close camera").AddComponent<Camera>();
        close.IsMain = false;
        close.Transform.Position = new Vector3(0, 0, 55f);
        world.RunFrame(1f / 60f);
        Assert.Equal(0, group.Level);
    }

    [Fact]
    public void Levels_are_checked_when_they_are_given()
    {
        var world = new World();
        var group = world.CreateObject("unit").AddComponent<LodGroup>();
        Assert.Throws<ArgumentException>(() => group.Thresholds = [40f, 80f]);
        Assert.Throws<ArgumentException>(() => group.Thresholds = [0f]);
        group.Thresholds = Thresholds;
        var part = world.CreateObject("part", group.Transform).AddComponent<MeshRenderer>();
        var error = Assert.Throws<ArgumentException>(() => group.Add(part, Cube("one", 1f)));
        Assert.Contains("part", error.Message);
        group.Add(part, null, null);
        Assert.Throws<InvalidOperationException>(() => group.Thresholds = [50f]);
    }
}
