using System.Numerics;
using Tarvex.Engine;

/// <summary>
/// Turns its object by a fixed amount every physics step (so the speed follows the step rate, not the frame
/// rate), and rests while no camera sees it.
/// </summary>
public sealed class RotateObject : Component
{
    /// <summary>True: accumulate local Euler angles; false: turn about the object's own axes each step.</summary>
    public bool newRotate;

    /// <summary>Degrees per physics step about each axis.</summary>
    public float x, y, z;

    private float rotX, rotY, rotZ;

    /// <summary>The accumulated angles of the <see cref="newRotate"/> mode; they are never wrapped.</summary>
    internal Vector3 AccumulatedAngles => new(rotX, rotY, rotZ);

    protected override void OnActivated()
    {
        var e = Transform.LocalEulerAngles;
        rotX = e.X;
        rotY = e.Y;
        rotZ = e.Z;
    }

    protected override void PhysicsTick()
    {
        if (!newRotate)
        {
            Transform.Rotate(new Vector3(x, y, z));
            return;
        }
        if (x != 0) rotX += x;
        if (y != 0) rotY += y;
        if (z != 0) rotZ += z;
        Transform.LocalEulerAngles = new Vector3(rotX, rotY, rotZ);
    }

    protected override void OnBecameVisible() => Enabled = true;

    protected override void OnBecameInvisible() => Enabled = false;
}
