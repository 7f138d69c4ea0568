using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Rendering;

public class RenderSceneTests
{
    [Fact]
    public void Effects_are_listed_from_creation_to_destruction_without_a_scene_search()
    {
        var world = new World();
        var scene = RenderScene.For(world);
        var systems = Enumerable.Range(0, 4).Select(i => world.CreateObject($"fx{i}").AddComponent<ParticleSystem>()).ToList();
        var trail = world.CreateObject("trail").AddComponent<TrailRenderer>();
        var hidden = world.CreateObject("hidden").AddComponent<ParticleSystem>();
        hidden.GameObject.SetActive(false);
        world.RunFrame(1f / 60f);
        Assert.Equal(new HashSet<ParticleSystem>([.. systems, hidden]), scene.ParticleSystems.ToHashSet());
        Assert.Equal([trail], scene.Trails);

        // Removal out of the middle keeps the rest listed once each, and a later removal still finds its slot.
        world.DestroyImmediate(systems[1].GameObject);
        world.DestroyImmediate(systems[0].GameObject);
        world.DestroyImmediate(trail.GameObject);
        Assert.Equal(new HashSet<ParticleSystem>([systems[2], systems[3], hidden]), scene.ParticleSystems.ToHashSet());
        Assert.Equal(3, scene.ParticleSystems.Count);
        Assert.Empty(scene.Trails);
        world.DestroyImmediate(systems[3].GameObject);
        world.DestroyImmediate(hidden.GameObject);
        Assert.Equal([systems[2]], scene.ParticleSystems);
    }

    [Fact]
    public void A_model_s_parts_find_their_group_and_the_group_is_tested_once_a_frame()
    {
        var world = new World();
        var camera = world.CreateObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var root = world.CreateObject("unit");
        var group = root.AddComponent<CullGroup>();
        group.LocalBounds = new Bounds(Vector3.Zero, Vector3.One);
        var arm = world.CreateObject("arm", world.CreateObject("body", root.Transform).Transform).AddComponent<MeshRenderer>();
        var loose = world.CreateObject("rock").AddComponent<MeshRenderer>();
        world.RunFrame(1f / 60f);
        Assert.Same(group, arm.Group);
        Assert.Null(loose.Group);

        var scene = RenderScene.For(world);
        Assert.True(group.IsInView(scene, frame: 1));
        // Moved out of view in the same frame: the answer of the frame stands; the next frame tests again.
        root.Transform.Position = new Vector3(0, 0, -50);
        Assert.True(group.IsInView(scene, frame: 1));
        world.RunFrame(1f / 60f);
        Assert.False(group.IsInView(scene, frame: 2));
    }
}
