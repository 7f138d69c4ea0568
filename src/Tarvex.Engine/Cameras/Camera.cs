using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), covering the whole screen. Viewport points
/// run from (0, 0) at the bottom-left to (1, 1) at the top-right, with z the depth in world units in front of
/// the camera; screen points are pixels with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60f;

    internal int SceneIndex { get; set; } = -1;

    /// <summary>Vertical field of view in degrees, kept between 1 and 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The scene's main camera; the first active one with this flag is what <see cref="Main"/> returns.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => AspectOverride ?? (float)World.Screen.Width / World.Screen.Height;

    /// <summary>Width over height of what the camera draws into when that is not the whole screen (an interface view).</summary>
    public float? AspectOverride { get; set; }

    /// <summary>The first enabled camera flagged main on an active object, or null when there is none.</summary>
    public static Camera? Main(World world)
    {
        var scene = world.FindService<RenderScene>();
        if (scene == null) return null;
        var cameras = scene.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsMain && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>
    /// World to OpenGL eye space (right-handed, the camera looking down -Z), in the row-vector convention
    /// (v' = v * M) of System.Numerics; a column-vector API wants the transpose.
    /// </summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Eye space to OpenGL clip space: after the divide by w, x, y and z run from -1 to 1, z = -1 on the near
    /// plane. Row-vector convention, as <see cref="ViewMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
            var n = NearClip;
            var fa = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2 * fa * n / (n - fa), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3(
            0.5f + 0.5f * local.X / (local.Z * tanHalf * Aspect),
            0.5f + 0.5f * local.Y / (local.Z * tanHalf),
            local.Z);
    }

    /// <summary>The world point at the viewport point, <paramref name="viewport"/>.Z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportDirection(viewport.X, viewport.Y) * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / World.Screen.Width, screen.Y / World.Screen.Height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * World.Screen.Width, viewport.Y * World.Screen.Height, viewport.Z);

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen pixel (origin bottom-left), of unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / World.Screen.Width, screen.Y / World.Screen.Height));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewportDirection(viewport.X, viewport.Y);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>The camera-space point at depth 1 under a viewport point.</summary>
    private Vector3 ViewportDirection(float x, float y)
    {
        var tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3((x * 2f - 1f) * tanHalf * Aspect, (y * 2f - 1f) * tanHalf, 1f);
    }

    protected internal override void OnCreated() => RenderScene.For(World).Add(this);

    protected internal override void OnRemoved() => RenderScene.For(World).Remove(this);
}
