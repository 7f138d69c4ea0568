/*
 * Checks when renderers are watched for visibility and when their listeners hear of a change.
 * Scene puts a camera at z -10 facing the origin, and Crate puts a box with a Watcher beside its
 * renderer. A test then moves or switches something, runs a frame, and compares the Watcher's
 * whole history. Visibility is brought up to date by RunFrame, so a change made between frames is
 * heard only after the next one.
 */
using System.Numerics;
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Engine.Tests.Cameras;

public class VisibilityTests
{
    /// <summary>
    /// Keeps the calls in the order they come, so comparing the whole list catches a repeated hook
    /// as well as a missing one.
    /// </summary>
    private sealed class Watcher : Component
    {
        public List<string> Heard { get; } = new();

        protected internal override void OnBecameVisible() => Heard.Add("visible");

        protected internal override void OnBecameInvisible() => Heard.Add("invisible");
    }

    private static (World World, Camera Camera) Scene()
    {
        var world = new World();
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        // An unrotated camera looks along +Z, so the origin lies 10 units ahead and z -20 lies
        // behind it.
        camera.Transform.Position = new Vector3(0, 0, -10);
        return (world, camera);
    }

    private static (MeshRenderer Renderer, Watcher Watcher) Crate(World world, Vector3 at)
    {
        var go = world.CreateObject("Crate");
        go.Transform.Position = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box;
        return (renderer, go.AddComponent<Watcher>());
    }

    [Fact]
    public void Only_renderers_with_a_listener_are_watched_from_whichever_arrives_last_until_the_renderer_goes()
    {
        var (world, _) = Scene();
        var scene = RenderScene.For(world);
        var crates = Enumerable.Range(0, 3).Select(i => Crate(world, new Vector3(i, 0, 0))).ToList();
        // The listener before the renderer, and a renderer with nothing listening.
        var early = world.CreateObject("Early");
        var earlyWatcher = early.AddComponent<Watcher>();
        var earlyRenderer = early.AddComponent<MeshRenderer>();
        earlyRenderer.Mesh = Primitives.Box;
        var plain = world.CreateObject("Plain").AddComponent<MeshRenderer>();
        plain.Mesh = Primitives.Box;
        // Checked before any frame has run: adding the components is enough to start the watch.
        // The comparison is by set because removal may change the order.
        Assert.Equal([.. crates.Select(c => c.Renderer), earlyRenderer], scene.Watched.ToHashSet());

        world.RunFrame(0.02f);
        Assert.Equal(["visible"], earlyWatcher.Heard);

        // Swap removal from the middle: the one moved into the slot is still found when it goes in turn.
        world.DestroyImmediate(crates[0].Renderer.GameObject);
        Assert.Equal([crates[1].Renderer, crates[2].Renderer, earlyRenderer], scene.Watched.ToHashSet());
        // With the last entry moved into each gap, [0, 1, 2, early] becomes [early, 1, 2], then
        // [2, 1], then [1]. A stale slot number would take out the wrong renderer or miss it.
        world.DestroyImmediate(earlyRenderer.GameObject);
        world.DestroyImmediate(crates[2].Renderer.GameObject);
        Assert.Equal([crates[1].Renderer], scene.Watched);

        // A renderer moved into view still tells its listener.
        crates[1].Renderer.Transform.Position = new Vector3(0, 0, -20);
        world.RunFrame(0.02f);
        crates[1].Renderer.Transform.Position = Vector3.Zero;
        world.RunFrame(0.02f);
        Assert.Equal(["visible", "invisible", "visible"], crates[1].Watcher.Heard);
        // This box stands at the origin in full view, yet stays false because nothing on its
        // object listens.
        Assert.False(plain.IsVisible);
    }

    [Fact]
    public void Hooks_fire_once_on_entering_and_once_on_leaving_the_view()
    {
        var (world, _) = Scene();
        var (renderer, watcher) = Crate(world, Vector3.Zero);

        world.RunFrame(0.02f);
        // The second frame changes nothing and must add nothing to the history.
        world.RunFrame(0.02f);
        Assert.Equal(["visible"], watcher.Heard);
        Assert.True(renderer.IsVisible);

        renderer.Transform.Position = new Vector3(0, 0, -20); // behind the camera
        world.RunFrame(0.02f);
        world.RunFrame(0.02f);
        Assert.Equal(["visible", "invisible"], watcher.Heard);

        // Half the view's width at the depth of the crate's far face (10.5), with the default 60 degree view.
        var halfWidth = 10.5f * MathF.Tan(MathF.PI / 6) * world.Screen.Width / world.Screen.Height;
        // The box reaches 0.5 to each side, so its right side is 0.1 beyond the view's edge here
        // and 0.1 within it at 0.4. The far face decides, since the view is widest there.
        renderer.Transform.Position = new Vector3(-(halfWidth + 0.6f), 0, 0); // just outside the left edge
        world.RunFrame(0.02f);
        Assert.Equal(["visible", "invisible"], watcher.Heard);
        renderer.Transform.Position = new Vector3(-(halfWidth + 0.4f), 0, 0); // a corner inside
        world.RunFrame(0.02f);
        Assert.Equal(["visible", "invisible", "visible"], watcher.Heard);
    }

    [Fact]
    public void Turning_the_camera_away_hides_and_a_disabled_listener_still_hears_it()
    {
        var (world, camera) = Scene();
        var (_, watcher) = Crate(world, Vector3.Zero);
        world.RunFrame(0.02f);
        // Disabling the listener stops neither hook: both later entries arrive while it is off.
        watcher.Enabled = false;

        // Half a turn about Y points the camera along -Z, away from the crate, without moving it.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        world.RunFrame(0.02f);
        camera.Transform.Rotation = Quaternion.Identity;
        world.RunFrame(0.02f);

        Assert.Equal(["visible", "invisible", "visible"], watcher.Heard);
    }

    [Fact]
    public void Deactivating_the_renderer_or_losing_every_camera_counts_as_leaving_the_view()
    {
        var (world, camera) = Scene();
        var (renderer, watcher) = Crate(world, Vector3.Zero);
        var second = world.CreateObject("Second").AddComponent<Camera>();
        // On the far side of the crate and looking back at it, so either camera alone is enough to
        // keep it visible.
        second.Transform.Position = new Vector3(0, 0, 10);
        second.Transform.LookAt(Vector3.Zero);
        world.RunFrame(0.02f);

        camera.Enabled = false;
        world.RunFrame(0.02f);
        Assert.Equal(["visible"], watcher.Heard); // the second camera still sees it

        // With no enabled camera left, the next frame reports the crate as having left the view,
        // though nothing moved.
        second.Enabled = false;
        world.RunFrame(0.02f);
        renderer.Enabled = true;
        second.Enabled = true;
        world.RunFrame(0.02f);
        // The second camera is on again and still faces the crate, so this last "invisible" comes
        // from the renderer alone.
        renderer.Enabled = false;
        world.RunFrame(0.02f);
        Assert.Equal(["visible", "invisible", "visible", "invisible"], watcher.Heard);
    }

    [Fact]
    public void Renderers_without_listeners_are_not_tested()
    {
        var (world, _) = Scene();
        var go = world.CreateObject("Plain");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box;
        world.RunFrame(0.02f);
        Assert.False(renderer.IsVisible);

        // A listener added later is noticed.
        var watcher = go.AddComponent<Watcher>();
        world.RunFrame(0.02f);
        Assert.Equal(["visible"], watcher.Heard);
    }
}
