/*
 * Checks the lists a RenderScene keeps for its world: particle systems, trails, cull groups, and
 * renderers either under their group or loose. Each test adds components, runs a frame, then
 * destroys objects and compares the lists with what should be left. List order is not part of the
 * contract, so lists with several entries are compared as sets. The culling test also covers the
 * view answer a group keeps for a frame number.
 */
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
        // ToList matters here: a lazy Select would create new objects on every enumeration.
        var systems = Enumerable.Range(0, 4).Select(i => world.CreateObject($"fx{i}").AddComponent<ParticleSystem>()).ToList();
        var trail = world.CreateObject("trail").AddComponent<TrailRenderer>();
        var hidden = world.CreateObject("hidden").AddComponent<ParticleSystem>();
        // An inactive object stays listed; it leaves the list when it is destroyed, not when it is
        // switched off.
        hidden.GameObject.SetActive(false);
        world.RunFrame(1f / 60f);
        Assert.Equal(new HashSet<ParticleSystem>([.. systems, hidden]), scene.ParticleSystems.ToHashSet());
        Assert.Equal([trail], scene.Trails);

        // Removal out of the middle keeps the rest listed once each, and a later removal still finds its slot.
        world.DestroyImmediate(systems[1].GameObject);
        world.DestroyImmediate(systems[0].GameObject);
        world.DestroyImmediate(trail.GameObject);
        Assert.Equal(new HashSet<ParticleSystem>([systems[2], systems[3], hidden]), scene.ParticleSystems.ToHashSet());
        // A set hides duplicates, so the count is checked as well to show that each system is
        // listed once.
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
        // The arm sits two levels below the root, with a body that has no group in between, so the
        // group has to be found through more than the direct parent.
        var arm = world.CreateObject("arm", world.CreateObject("body", root.Transform).Transform).AddComponent<MeshRenderer>();
        var loose = world.CreateObject("rock").AddComponent<MeshRenderer>();
        world.RunFrame(1f / 60f);
        Assert.Same(group, arm.Group);
        Assert.Null(loose.Group);

        var scene = RenderScene.For(world);
        // The answer is kept per frame number, so callers must pass a new number each frame to get
        // a fresh test.
        Assert.True(group.IsInView(scene, frame: 1));
        // Moved out of view in the same frame: the answer of the frame stands; the next frame tests again.
        root.Transform.Position = new Vector3(0, 0, -50);
        Assert.True(group.IsInView(scene, frame: 1));
        world.RunFrame(1f / 60f);
        // The camera at z -10 looks along +Z, so a group at z -50 is behind it.
        Assert.False(group.IsInView(scene, frame: 2));
    }

    [Fact]
    public void Renderers_are_listed_under_their_group_or_as_loose_from_creation_to_destruction()
    {
        var world = new World();
        var scene = RenderScene.For(world);
        var units = Enumerable.Range(0, 2).Select(u =>
        {
            var root = world.CreateObject($"unit{u}");
            root.AddComponent<CullGroup>().LocalBounds = new Bounds(Vector3.Zero, Vector3.One);
            var body = world.CreateObject("body", root.Transform);
            // Parts holds body, arm and leg in that order. The arm hangs under the body and the
            // leg under the root, so destroying the body removes two renderers and leaves the leg.
            var parts = new[] { body.AddComponent<MeshRenderer>(), world.CreateObject("arm", body.Transform).AddComponent<MeshRenderer>(), world.CreateObject("leg", root.Transform).AddComponent<MeshRenderer>() };
            return (Group: root.GetComponent<CullGroup>()!, Parts: parts);
        }).ToList();
        var rocks = Enumerable.Range(0, 3).Select(i => world.CreateObject($"rock{i}").AddComponent<MeshRenderer>()).ToList();
        world.RunFrame(1f / 60f);

        Assert.Equal(units.Select(u => u.Group).ToHashSet(), scene.Groups.ToHashSet());
        Assert.All(units, u => Assert.Equal(u.Parts.ToHashSet(), u.Group.Renderers.ToHashSet()));
        Assert.Equal(rocks.ToHashSet(), scene.Loose.ToHashSet());

        // Out of the middle of each list: what moves into the freed slot is still found when it goes. The body
        // takes its arm with it.
        world.DestroyImmediate(units[0].Parts[0].GameObject);
        world.DestroyImmediate(units[0].Parts[2].GameObject);
        world.DestroyImmediate(rocks[0].GameObject);
        world.DestroyImmediate(rocks[2].GameObject);
        // The group itself is still alive here: it outlives its last renderer and leaves
        // scene.Groups when its own object is destroyed.
        Assert.Empty(units[0].Group.Renderers);
        Assert.Equal([rocks[1]], scene.Loose);
        world.DestroyImmediate(units[0].Group.GameObject);
        Assert.Equal([units[1].Group], scene.Groups);
        world.DestroyImmediate(units[1].Parts[1].GameObject);
        Assert.Equal(new HashSet<MeshRenderer>([units[1].Parts[0], units[1].Parts[2]]), units[1].Group.Renderers.ToHashSet());
        // Of nine renderers, the first unit lost three, the rocks two and the second unit its arm,
        // which leaves that unit's body and leg and one rock.
        Assert.Equal(3, scene.Renderers.Count);
    }
}
