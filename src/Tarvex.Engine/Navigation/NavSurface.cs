using System.Numerics;

namespace Tarvex.Engine;

/// <summary>A flat walkable rectangle in its own transform's XZ plane, centred on the object; agents on it ride along when it moves.</summary>
public sealed class NavSurface : Component
{
    // PERF: placement captured once per navigation step, so agents do not invert the matrix each.
    private Matrix4x4 toWorld = Matrix4x4.Identity;
    private Matrix4x4 toLocal = Matrix4x4.Identity;
    private Vector3 origin;
    private Vector3 up = Vector3.UnitY;
    // PERF: agents ask for a fresh capture on every SetDestination; a surface that has not moved keeps its copy.
    private bool captured;
    private int capturedVersion;

    /// <summary>Width (local X) and depth (local Z) of the area that agent centres may occupy, in local units.</summary>
    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>How far above or below the plane (world units) an agent may stand and still be found on it.</summary>
    public float Reach { get; set; } = 2f;

    protected internal override void OnCreated() => NavigationSystem.Get(World).Register(this);

    protected internal override void OnRemoved() => NavigationSystem.Get(World).Unregister(this);

    /// <summary>True when the point lies over the rectangle and within reach of the plane.</summary>
    public bool Contains(Vector3 worldPoint)
    {
        Capture();
        return ContainsCaptured(worldPoint);
    }

    internal void Capture()
    {
        var version = Transform.PlacementVersion;
        if (captured && version == capturedVersion) return;
        captured = true;
        capturedVersion = version;
        toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out toLocal)) toLocal = Matrix4x4.CreateTranslation(-toWorld.Translation);
        origin = toWorld.Translation;
        up = Transform.Up;
    }

    internal Vector3 ToLocal(Vector3 worldPoint) => Vector3.Transform(worldPoint, toLocal);

    internal Vector3 ToWorld(Vector3 localPoint) => Vector3.Transform(localPoint, toWorld);

    internal float HeightCaptured(float x, float z)
    {
        // A plane stood on edge has no height to give; its centre height is the least surprising answer.
        if (MathF.Abs(up.Y) < 1e-4f) return origin.Y;
        return origin.Y - (up.X * (x - origin.X) + up.Z * (z - origin.Z)) / up.Y;
    }

    internal bool OverRectCaptured(Vector3 worldPoint)
    {
        var local = ToLocal(worldPoint);
        return MathF.Abs(local.X) <= Size.X * 0.5f + 1e-4f && MathF.Abs(local.Z) <= Size.Y * 0.5f + 1e-4f;
    }

    internal bool ContainsCaptured(Vector3 worldPoint) =>
        OverRectCaptured(worldPoint) && MathF.Abs(worldPoint.Y - HeightCaptured(worldPoint.X, worldPoint.Z)) <= Reach;

    internal Vector3 ClampCaptured(Vector3 worldPoint)
    {
        var local = ToLocal(worldPoint);
        var hx = Size.X * 0.5f;
        var hz = Size.Y * 0.5f;
        var p = ToWorld(new Vector3(Math.Clamp(local.X, -hx, hx), 0f, Math.Clamp(local.Z, -hz, hz)));
        return new Vector3(p.X, HeightCaptured(p.X, p.Z), p.Z);
    }
}
