/*
 * Builds the animator controller for test units, so that combat can be timed against known clips:
 * a battle raises the parameters, the transitions pick a state, and the attack clip fires its hit
 * event.
 */
using Tarvex.Engine;
using Xunit;

namespace Tarvex.Game.Tests.Combat;

/// <summary>A unit state machine with the parameters the game drives; the attack clips strike at 0.2 s.</summary>
internal static class TestAnimations
{
    public const float StrikeDelay = 0.2f;

    /// <summary>
    /// Built once and shared. StrikeDelay is a constant, so it is ready when this initialiser runs.
    /// </summary>
    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        var idle = AnimationClip.Create("Idle", 1f, loop: true).ToClip();
        var run = AnimationClip.Create("Run", 0.6f, loop: true).ToClip();
        // The event position is a share of the clip's length: 0.2 / 0.5 = 0.4.
        AnimationClip Attack(string name) => AnimationClip.Create(name, 0.5f, loop: false).Event(StrikeDelay / 0.5f, "Hit").ToClip();
        AnimationClip Death(string name) => AnimationClip.Create(name, 0.5f, loop: false).ToClip();

        var b = new AnimatorControllerBuilder("Test unit") { DefaultState = "Idle" };
        b.AddBool("IsRunning").AddTrigger("Attack").AddTrigger("Death").AddInt("AttackVariant").AddInt("DeathVariant")
            .AddFloat("IdleOffset").AddTrigger("Idle");
        b.AddState("Idle", idle, cycleOffsetParameter: "IdleOffset").AddState("Run", run)
            .AddState("Attack1", Attack("Attack1")).AddState("Attack2", Attack("Attack2"))
            .AddState("Death1", Death("Death1")).AddState("Death2", Death("Death2"));
        b.AddTransition("Idle", "Run").WhenBool("IsRunning", true);
        b.AddTransition("Run", "Idle").WhenBool("IsRunning", false);
        for (var v = 1; v <= 2; v++)
        {
            // The trigger alone is not enough; the variant number must match too, so exactly one
            // of the two states answers.
            b.AddAnyStateTransition($"Attack{v}", 0f).When("Attack").WhenEquals("AttackVariant", v);
            b.AddTransition($"Attack{v}", "Idle").AfterExitTime(1f);
            b.AddAnyStateTransition($"Death{v}", 0f).When("Death").WhenEquals("DeathVariant", v);
        }
        // Death states have no exit of their own, so this trigger is the way back to Idle for a
        // revived unit.
        b.AddAnyStateTransition("Idle", 0f).When("Idle");
        return b.Build();
    }
}
