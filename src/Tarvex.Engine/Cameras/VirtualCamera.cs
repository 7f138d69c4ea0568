using System.Numerics;

namespace Tarvex.Engine;

/// <summary>
/// A view the rig can put the real camera in: at a followed target plus an offset (else at its own transform),
/// turned to a looked-at target plus an offset (else as its own transform). The enabled one of highest
/// priority is live; among equals, the one enabled last.
/// </summary>
public sealed class VirtualCamera : Component
{
    private CameraNoise? noise;

    public Transform? Follow { get; set; }

    /// <summary>Added in world space to the followed target's position.</summary>
    public Vector3 FollowOffset { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Added in world space to the looked-at target's position.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public int Priority { get; set; } = 10;

    /// <summary>The blend used when this camera goes live; null takes the rig's default.</summary>
    public CameraBlend? BlendIn { get; set; }

    /// <summary>The noise that shakes this view, found on the same object.</summary>
    public CameraNoise? Noise
    {
        get
        {
            if (noise != null && noise.IsDestroyed) noise = null;
            return noise;
        }
        internal set => noise = value;
    }

    internal long LiveStamp { get; set; }
    internal bool WasEligible { get; set; }

    /// <summary>The view without noise, where targets are now; also moves this object there, so the scene shows it.</summary>
    public CameraState ComputeState()
    {
        var position = Follow.IsAlive() ? Follow!.Position + FollowOffset : Transform.Position;
        var rotation = Transform.Rotation;
        if (LookAt.IsAlive())
        {
            var dir = LookAt!.Position + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f) rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
        if (Follow.IsAlive()) Transform.Position = position;
        if (LookAt.IsAlive()) Transform.Rotation = rotation;
        return new CameraState(position, rotation, FieldOfView);
    }

    protected internal override void OnCreated()
    {
        noise ??= GetComponent<CameraNoise>();
        CameraRig.For(World).Add(this);
    }

    protected internal override void OnRemoved() => CameraRig.For(World).Remove(this);
}
