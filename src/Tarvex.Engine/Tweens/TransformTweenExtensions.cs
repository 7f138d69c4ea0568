/*
 * Starts a tween straight from a transform: each shortcut finds the runner of the world the
 * transform's object lives in and calls the matching factory there, which lists the tween for
 * updates and returns it, so delay, easing or callbacks can be chained.
 */
using System.Numerics;

namespace Tarvex.Engine;

/// <summary>Tween shortcuts on a transform, through its world's tween runner.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) => Runner(transform).Move(transform, to, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration) => Runner(transform).LocalMove(transform, to, duration);

    public static Tween TweenMoveY(this Transform transform, float to, float duration) => Runner(transform).MoveY(transform, to, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float to, float duration) => Runner(transform).LocalMoveY(transform, to, duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion to, float duration) => Runner(transform).LocalRotate(transform, to, duration);

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) => Runner(transform).Scale(transform, to, duration);

    /// <summary>
    /// Looked up on every call, so the tween joins the world the object reports at that moment.
    /// </summary>
    private static TweenRunner Runner(Transform transform) => transform.GameObject.World.Tweens;
}
