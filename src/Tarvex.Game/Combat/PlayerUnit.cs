using System.Numerics;
using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Gameplay.Units;

/// <summary>A unit of the player's army: it remembers its formation spot, runs back to it and is revived there.</summary>
public class PlayerUnit : Unit
{
    private const float ClosingTurnTime = 0.2f;

    internal Vector3 defaultLocalPosition;
    internal Quaternion defaultLocalRotation = Quaternion.Identity;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The squad creates each unit at its place under the units parent: this is its spot in the squad's frame.
        defaultLocalPosition = Transform.LocalPosition;
        defaultLocalRotation = Transform.LocalRotation;
    }

    /// <summary>Back on its spot, alive and idle. Health is left as it is.</summary>
    public virtual void Revive()
    {
        GameObject.SetActive(true);
        ClearTarget();
        Cooldown = 0;
        IsInCombat = false;
        IsImmortal = false;
        Agent.Enabled = false;
        Transform.LocalPosition = defaultLocalPosition;
        Transform.LocalRotation = defaultLocalRotation;
        if (IsDead) ShowReviveFx();
        IsDead = false;
        UnitAnimator.PlayIdleAnimation();
    }

    public void ShowReviveFx()
    {
        var template = GameSettings.Instance.reviveFxTemplate;
        if (template == null) return;
        var fx = World.Pool.Spawn(template, Transform.Position, Quaternion.Identity);
        World.Pool.Release(fx, 2f);
    }

    /// <summary>Runs to the formation spot in <paramref name="runTime"/> seconds, then turns to its facing.</summary>
    public void RunToDefaultPosition(float runTime)
    {
        var parent = Transform.Parent;
        var destination = parent != null ? parent.TransformPoint(defaultLocalPosition) : defaultLocalPosition;
        var sequence = World.Tweens.Sequence(Transform);
        sequence.Append(Transform.TweenLocalMove(defaultLocalPosition, runTime).SetEase(Ease.InSine));
        sequence.Append(Transform.TweenLocalRotate(defaultLocalRotation, ClosingTurnTime));
        sequence.OnUpdate(() => FaceTheRun(destination));
    }

    private void FaceTheRun(Vector3 destination)
    {
        var position = Transform.Position;
        var direction = destination - position;
        if (direction.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        var factor = MathUtil.Clamp01(Agent.AngularSpeed * DeltaTime * 0.1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, factor);
    }
}
