/*
 * Animates one property of a transform by blending from a start value to an end value. The runner
 * builds the tween with a channel and an end value; the base class then calls Begin once per play,
 * when the delay is over, and Apply on each step with the eased progress. Begin has to come first,
 * because Apply blends from the value it stored. The channel decides which property both methods
 * touch and whether the vector or the rotation pair is used.
 */
using System.Numerics;

namespace Tarvex.Engine;

internal enum TransformChannel : byte { Position, LocalPosition, PositionY, LocalPositionY, LocalRotation, LocalScale }

// One tween type for every transform channel keeps the runner's list monomorphic and the hot path short.
internal sealed class TransformTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    /// <summary>
    /// Replaced by ChangeEndValue even in mid-play; the two Y channels use only its Y.
    /// </summary>
    private Vector3 toVector;
    private readonly Quaternion toRotation;
    private Vector3 fromVector;
    private Quaternion fromRotation;

    public TransformTween(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 to, Quaternion toRotation, float duration)
        : base(runner, transform ?? throw new ArgumentNullException(nameof(transform)), duration)
    {
        this.transform = transform;
        this.channel = channel;
        toVector = to;
        // Slerp expects unit quaternions, and the final step assigns this value directly.
        this.toRotation = Quaternion.Normalize(toRotation);
    }

    public override Tween ChangeEndValue(Vector3 to)
    {
        // The base method throws NotSupportedException, since a rotation has no vector end value.
        if (channel == TransformChannel.LocalRotation) return base.ChangeEndValue(to);
        toVector = to;
        return this;
    }

    internal override void Begin()
    {
        switch (channel)
        {
            case TransformChannel.Position:
            case TransformChannel.PositionY:
                fromVector = transform.Position;
                break;
            case TransformChannel.LocalPosition:
            case TransformChannel.LocalPositionY:
                fromVector = transform.LocalPosition;
                break;
            case TransformChannel.LocalRotation:
                fromRotation = transform.LocalRotation;
                break;
            case TransformChannel.LocalScale:
                fromVector = transform.LocalScale;
                break;
        }
    }

    internal override void Apply(float eased)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                transform.Position = Vector3.Lerp(fromVector, toVector, eased);
                break;
            case TransformChannel.LocalPosition:
                transform.LocalPosition = Vector3.Lerp(fromVector, toVector, eased);
                break;
            case TransformChannel.PositionY:
            {
                // Only the height is ours: x and z stay free for whatever else moves the object.
                var p = transform.Position;
                // From 2 to 10 at eased 0.25 this gives 2 + 8 * 0.25 = 4; a negative eased value
                // goes below 2.
                p.Y = fromVector.Y + (toVector.Y - fromVector.Y) * eased;
                transform.Position = p;
                break;
            }
            case TransformChannel.LocalPositionY:
            {
                var p = transform.LocalPosition;
                p.Y = fromVector.Y + (toVector.Y - fromVector.Y) * eased;
                transform.LocalPosition = p;
                break;
            }
            case TransformChannel.LocalRotation:
                // At 1 or above the end rotation is assigned as it is, so the tween lands on it
                // without Slerp's rounding.
                transform.LocalRotation = eased >= 1f ? toRotation : Quaternion.Slerp(fromRotation, toRotation, eased);
                break;
            case TransformChannel.LocalScale:
                transform.LocalScale = Vector3.Lerp(fromVector, toVector, eased);
                break;
        }
    }
}
