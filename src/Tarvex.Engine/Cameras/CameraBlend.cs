namespace Tarvex.Engine;

/// <summary>How the rig moves from one live virtual camera to the next: over <see cref="Duration"/> seconds along <see cref="Curve"/>; 0 cuts.</summary>
public readonly record struct CameraBlend(float Duration, Ease Curve = Ease.InOutSine)
{
    public static CameraBlend Cut => new(0f, Ease.Linear);

    public bool IsCut => Duration <= 0f;
}

/// <summary>Where a camera is, where it looks and how wide it sees: what a virtual camera asks of the real one.</summary>
public readonly record struct CameraState(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => new(
        System.Numerics.Vector3.Lerp(from.Position, to.Position, t),
        System.Numerics.Quaternion.Slerp(from.Rotation, to.Rotation, t),
        from.FieldOfView + (to.FieldOfView - from.FieldOfView) * t);
}
