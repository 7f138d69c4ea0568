/*
 * Checks what happens when a second instance of a Singleton component appears, either by hand or
 * through a scene reload. The nested Probe is the smallest such component, and WithProbeScene
 * registers a scene that creates one on each load. A duplicate is destroyed and leaves a warning,
 * whereas an instance that goes away with its scene is replaced without one.
 */
using Tarvex.Engine;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Spine;

public sealed class SingletonTests
{
    private const int SceneIndex = 7;

    internal sealed class Probe : Singleton<Probe>
    {
        public int Value;
    }

    private static TestWorld WithProbeScene(bool persistent)
    {
        var s = TestWorld.WithContent();
        s.World.Scenes.Register(SceneIndex, "Probe scene", w =>
        {
            var go = w.CreateObject("Probe holder");
            // Value stores the load count at creation, so it tells which load built the instance:
            // 1 for the first, 2 for the reload. The persistence flag is set before the component
            // is attached.
            go.AddComponent(new Probe { dontDestroyOnLoad = persistent, Value = w.Scenes.LoadCount });
        });
        return s;
    }

    [Fact]
    public void A_second_copy_warns_with_its_type_and_object_name_and_is_destroyed_at_once()
    {
        var s = TestWorld.WithContent();
        Assert.False(Probe.Exists);
        var first = s.World.CreateObject("First").AddComponent<Probe>();
        var second = s.World.CreateObject("Second copy").AddComponent<Probe>();

        Assert.Same(first, Probe.Instance);
        Assert.True(second.GameObject.IsDestroyed, "the duplicate must be gone within the call, not at the frame's end");
        Assert.Equal(["Синглтон Tarvex.Game.Tests.Spine.SingletonTests+Probe уже существует. Уничтожаем Second copy..."], s.Warnings);

        s.World.DestroyImmediate(first.GameObject);
        Assert.False(Probe.Exists);
        Assert.Throws<InvalidOperationException>(() => Probe.Instance);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reloading_a_scene_keeps_a_persistent_instance_and_replaces_a_scene_one(bool persistent)
    {
        var s = WithProbeScene(persistent);
        s.World.Scenes.LoadSceneNow(SceneIndex);
        var original = Probe.Instance;

        // LoadScene takes effect when a frame runs, unlike LoadSceneNow above, hence the single
        // frame that follows.
        s.World.Scenes.LoadScene(SceneIndex);
        s.Frames(1);

        var holders = s.World.FindAll<Probe>();
        if (persistent)
        {
            Assert.Same(original, Probe.Instance);
            // Still 1, so the survivor is the one from the first load and the copy built with 2
            // was discarded.
            Assert.Equal(1, Probe.Instance.Value);
            Assert.Same(original, Assert.Single(holders));
            Assert.Equal(["Синглтон Tarvex.Game.Tests.Spine.SingletonTests+Probe уже существует. Уничтожаем Probe holder..."], s.Warnings);
        }
        else
        {
            Assert.NotSame(original, Probe.Instance);
            Assert.Equal(2, Probe.Instance.Value);
            Assert.True(original.IsDestroyed);
            Assert.Empty(s.Warnings);
        }
    }
}
