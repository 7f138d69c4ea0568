using System.Numerics;
using Xunit;

namespace Tarvex.Engine.Tests.Core;

/// <summary>What happened in a world, in order; shared by every probe of that world.</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Write(string entry) => Entries.Add(entry);

    /// <summary>The entries without fixed steps, whose count depends on the accumulated time.</summary>
    public List<string> WithoutPhysics() => Entries.Where(e => !e.EndsWith(".physics", StringComparison.Ordinal)).ToList();

    public static Journal Of(World world) => world.GetService(static _ => new Journal());
}

/// <summary>Writes each lifecycle hook it receives to the world's journal as "Name.hook".</summary>
public class Probe : Component
{
    public Action? OnTick { get; set; }

    private void Note(string hook) => Journal.Of(World).Write($"{Name}.{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnActivated() => Note("activated");
    protected internal override void PhysicsTick() => Note("physics");
    protected internal override void OnRemoved() => Note("removed");

    protected internal override void Tick()
    {
        Note("tick");
        OnTick?.Invoke();
    }
}

/// <summary>A component with no hooks, labelled for search tests.</summary>
public sealed class Marker : Component
{
    public string Label { get; set; } = "";
}

/// <summary>A second searchable type, so that searches are seen to filter by type.</summary>
public sealed class OtherMarker : Component
{
}

/// <summary>Runs an action in the frame's late step.</summary>
public sealed class LateAction(int order, Action<World> action) : ILateSystem
{
    public int Order { get; } = order;
    public void LateUpdate(World world) => action(world);
}

internal static class Worlds
{
    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed, ContentRoot = Path.GetTempPath() });

    public static void Run(this World world, int frames, float delta)
    {
        for (var i = 0; i < frames; i++) world.RunFrame(delta);
    }

    public static GameObject WithProbe(this World world, string name, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<Probe>();
        return go;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation: both turn the three axes alike (q and -q are the same turn).</summary>
    public static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-3f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            AssertNear(Vector3.Transform(axis, expected), Vector3.Transform(axis, actual), tolerance);
        }
    }
}
