/*
 * Supplies the animator tests with a small unit and a complete state machine to run it. All rigs
 * share one controller, built once, but each has its own world, clock, log and animator. Tests set
 * parameters through Attack and Die, or on the animator itself, and then advance time with Frames
 * or Seconds; only then does the machine react. Clip events come back through the Striker on the
 * root object, which notes when hits landed and counts steps.
 */
using System.Numerics;
using Tarvex.Engine;

namespace Tarvex.Engine.Tests.Animation;

/// <summary>Receives a unit's animation events.</summary>
internal sealed class Striker : Component
{
    /// <summary>
    /// Room for 64 is reserved up front, so recording a hit does not grow the list while
    /// allocations are being measured.
    /// </summary>
    public List<double> Hits { get; } = new(64);
    public int Steps { get; private set; }

    /// <summary>
    /// Reached through the event name in the clips, so this method and Step must keep the names
    /// that Build gives its events.
    /// </summary>
    public void Hit() => Hits.Add(World.Clock.Time);

    public void Step() => Steps++;
}

/// <summary>
/// A unit-shaped rig (Body, Body/ArmR, Head) with the machine the game expects: idle and run by a bool,
/// two attacks by variant that strike half way, two held deaths, and idle from any state.
/// </summary>
internal sealed class UnitRig
{
    public const float Dt = 0.05f;
    public static readonly Quaternion DeathOnePose = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));
    public static readonly Quaternion DeathTwoPose = MathUtil.FromEulerDegrees(new Vector3(-80, 0, 0));

    /// <summary>
    /// Must stay below the two poses: static fields are initialized in the order they are written,
    /// and Build reads both.
    /// </summary>
    public static readonly AnimatorController Controller = Build();

    public UnitRig()
    {
        World = new World();
        Log = new CaptureLogSink();
        World.Log.AddSink(Log);
        var root = World.CreateObject("Unit");
        // The clips find their targets by these names, as paths from the object that holds the
        // animator: Body and Body/ArmR.
        Body = World.CreateObject("Body", root.Transform).Transform;
        Arm = World.CreateObject("ArmR", Body).Transform;
        World.CreateObject("Head", Body);
        Striker = root.AddComponent<Striker>();
        Animator = root.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    public World World { get; }
    public CaptureLogSink Log { get; }
    public Transform Body { get; }
    public Transform Arm { get; }
    public Striker Striker { get; }
    public Animator Animator { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.RunFrame(Dt);
    }

    /// <summary>
    /// Rounds because a float quotient may land just below a whole number, and a bare cast would
    /// then lose a frame; 2 s gives 40 frames.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public void Attack(int variant)
    {
        Animator.SetInteger("AttackVariant", variant);
        Animator.SetTrigger("Attack");
    }

    public void Die(int variant)
    {
        // Drops an attack not yet taken, which would otherwise stay set through the death and
        // strike after a revival.
        Animator.ResetTrigger("Attack");
        Animator.SetInteger("DeathVariant", variant);
        Animator.SetTrigger("Death");
    }

    private static AnimatorController Build()
    {
        var idle = AnimationClip.Create("Idle", 1f, loop: true)
            .Position("Body", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.1f, 0)), (1f, Vector3.Zero))
            .ToClip();
        var run = AnimationClip.Create("Run", 0.5f, loop: true)
            .RotationEuler("Body/ArmR", (0f, new Vector3(-30, 0, 0)), (0.25f, new Vector3(30, 0, 0)), (0.5f, new Vector3(-30, 0, 0)))
            .Event(0.25f, "Step")
            .ToClip();
        // Key times are in seconds but the event time is a fraction of the clip. At a length of
        // 0.8 the arm is furthest round at 0.4 s, and 0.5 puts the hit at that same moment.
        AnimationClip Attack(string name, float length) => AnimationClip.Create(name, length, loop: false)
            .RotationEuler("Body/ArmR", (0f, Vector3.Zero), (length / 2, new Vector3(-120, 0, 0)), (length, Vector3.Zero))
            .Event(0.5f, "Hit")
            .ToClip();
        // The turn is done at 0.6 s while the drop lasts to 1 s; without a loop, both then hold
        // their last key.
        AnimationClip Death(string name, Quaternion pose) => AnimationClip.Create(name, 1f, loop: false)
            .Rotation("Body", (0f, Quaternion.Identity), (0.6f, pose))
            .Position("Body", (0f, Vector3.Zero), (1f, new Vector3(0, -0.3f, 0)))
            .ToClip();

        var b = new AnimatorControllerBuilder("Footman")
            .AddTrigger("Attack").AddTrigger("Death").AddTrigger("Idle")
            .AddBool("IsRunning").AddInt("AttackVariant", 1).AddInt("DeathVariant", 1).AddFloat("IdleOffset")
            .AddState("Idle", idle, cycleOffsetParameter: "IdleOffset")
            .AddState("Run", run)
            .AddState("Attack1", Attack("Attack1", 1f))
            .AddState("Attack2", Attack("Attack2", 0.8f))
            .AddState("Death1", Death("Death1", DeathOnePose))
            .AddState("Death2", Death("Death2", DeathTwoPose));
        b.AddTransition("Idle", "Run").WhenBool("IsRunning", true);
        b.AddTransition("Run", "Idle").WhenBool("IsRunning", false);
        // Only Idle and Run lead to an attack, so a trigger set during a death waits there until
        // something resets or takes it.
        foreach (var from in new[] { "Idle", "Run" })
        {
            b.AddTransition(from, "Attack1", 0.05f).When("Attack").WhenEquals("AttackVariant", 1);
            b.AddTransition(from, "Attack2", 0.05f).When("Attack").WhenEquals("AttackVariant", 2);
        }
        // Tests no parameter: the exit time alone ends the attack.
        b.AddTransition("Attack1", "Idle").AfterExitTime(1f);
        b.AddTransition("Attack2", "Idle").AfterExitTime(1f);
        b.AddAnyStateTransition("Death1").When("Death").WhenEquals("DeathVariant", 1);
        b.AddAnyStateTransition("Death2").When("Death").WhenEquals("DeathVariant", 2);
        b.AddAnyStateTransition("Idle").When("Idle");
        return b.Build();
    }
}
