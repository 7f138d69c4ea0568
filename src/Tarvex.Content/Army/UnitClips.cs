/*
 * Turns a Rig into the animator controller that moves it. UnitClips.For describes the rig and its
 * AttackStyle in a text key and looks that up in Cache; on a miss, Build declares the parameters,
 * makes the clips for a foot or mounted rig and joins them with transitions. Clips address parts
 * by the name paths of Rig.Path, not by transform, which lets one controller serve all rigs with
 * the same key. The rig's optional parts must be set before For is called: Horse picks the mounted
 * clips, which need its four legs, while the foot clips need LegL and LegR.
 */
using System.Numerics;
using Tarvex.Engine;
using static Tarvex.Content.Army.ModelKit;

namespace Tarvex.Content.Army;

/// <summary>How a unit strikes: decides its two attack clips.</summary>
internal enum AttackStyle
{
    /// <summary>
    /// Has no case of its own in Attacks: it takes the default pair, and so would a value outside
    /// the enum.
    /// </summary>
    Sword,
    Bow,
    Staff,
    Lance,
}

/// <summary>
/// The units' state machines: idle (cycle offset from "IdleOffset"), run, two attacks picked by "AttackVariant"
/// that call "Hit" at the blow, two deaths picked by "DeathVariant" that end lying down and hold, and "Idle"
/// from any state. Controllers are immutable, so one is shared by every unit of the same build.
/// </summary>
internal static class UnitClips
{
    /// <summary>
    /// Each attack clip raises this once, at the key where the blow lands or the shot leaves; the
    /// other clips raise nothing.
    /// </summary>
    public const string HitEvent = "Hit";
    /// <summary>
    /// Ordered by variant, which counts from 1: AttackVariant 2 plays AttackStates[1], and 0
    /// matches no transition. The names must equal those given to AddState in Build.
    /// </summary>
    public static readonly string[] AttackStates = ["Attack1", "Attack2"];
    public static readonly string[] DeathStates = ["Death1", "Death2"];

    /// <summary>
    /// Entries are never removed, but the key bounds them: 2 footings x 4 named styles x 2 cape
    /// choices make at most 16 controllers.
    /// </summary>
    private static readonly Dictionary<string, AnimatorController> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The first rig with a key supplies the paths for all later ones, so rigs that share a key
    /// must name and nest their animated parts alike.
    /// </summary>
    public static AnimatorController For(Rig rig, AttackStyle style)
    {
        // Whatever changes a clip has to show here, as in "Foot/Bow/Cape". If a new optional part
        // gets a track, add it to the key, or a rig without the part could settle the clips for
        // rigs that have it.
        var key = $"{(rig.Mounted ? "Mounted" : "Foot")}/{style}/{(rig.Cape != null ? "Cape" : "Plain")}";
        // Held during the build too, so two threads that ask for the same key cannot both build it
        // or change the dictionary under each other.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var controller))
            {
                controller = Build(key, rig, style);
                Cache[key] = controller;
            }
            return controller;
        }
    }

    private static AnimatorController Build(string name, Rig rig, AttackStyle style)
    {
        var b = new AnimatorControllerBuilder(name) { DefaultState = "Idle" };
        b.AddBool("IsRunning").AddTrigger("Attack").AddTrigger("Death").AddTrigger("Idle");
        b.AddInt("AttackVariant").AddInt("DeathVariant").AddFloat("IdleOffset");

        // The offset lets units enter the loop at different points, so a standing row need not bob
        // in step.
        b.AddState("Idle", rig.Mounted ? MountedIdle(rig) : FootIdle(rig), cycleOffsetParameter: "IdleOffset");
        b.AddState("Run", rig.Mounted ? Gallop(rig) : FootRun(rig));
        var (first, second) = Attacks(rig, style);
        b.AddState("Attack1", first);
        b.AddState("Attack2", second);
        var (fallA, fallB) = rig.Mounted ? MountedDeaths(rig) : FootDeaths(rig);
        b.AddState("Death1", fallA);
        b.AddState("Death2", fallB);

        b.AddTransition("Idle", "Run", 0.12f).WhenBool("IsRunning", true);
        b.AddTransition("Run", "Idle", 0.12f).WhenBool("IsRunning", false);
        // An attack may cut into another attack, but the death states are not listed, so a fallen
        // unit does not answer the trigger. The variant must be set by the time the trigger is
        // evaluated, as both conditions have to hold.
        foreach (var from in new[] { "Idle", "Run", "Attack1", "Attack2" })
        {
            b.AddTransition(from, "Attack1", 0.06f).When("Attack").WhenEquals("AttackVariant", 1);
            b.AddTransition(from, "Attack2", 0.06f).When("Attack").WhenEquals("AttackVariant", 2);
        }
        // Exit time 1 lets the whole clip play first. A unit that is still running passes through
        // Idle, where IsRunning takes it on to Run.
        b.AddTransition("Attack1", "Idle", 0.12f).AfterExitTime(1f);
        b.AddTransition("Attack2", "Idle", 0.12f).AfterExitTime(1f);
        // Death can interrupt anything, a swing before its hit event included. No exit-time
        // transition leaves the death states, so the body stays down until another trigger moves
        // it.
        b.AddAnyStateTransition("Death1", 0.1f).When("Death").WhenEquals("DeathVariant", 1);
        b.AddAnyStateTransition("Death2", 0.1f).When("Death").WhenEquals("DeathVariant", 2);
        // To itself too: a standing unit is revived in idle, and a trigger left waiting would cut its next attack.
        b.AddAnyStateTransition("Idle", 0.15f, canTransitionToSelf: true).When("Idle");
        return b.Build();
    }

    /// <summary>An arm's turn: swung about the body's X axis (negative is forward and up), and spread outwards.</summary>
    private static Quaternion ArmL(float swing, float spread = 0) => Rx(swing) * Rz(-8 - spread);

    /// <summary>
    /// The right-hand factor applies first: the arm is spread while hanging, then swung. With a
    /// swing of -90 the spread therefore moves a level arm sideways. A spread below -8 crosses the
    /// body: ArmR(-85, -12) gives 8 - 12 = -4 degrees.
    /// </summary>
    private static Quaternion ArmR(float swing, float spread = 0) => Rx(swing) * Rz(8 + spread);

    private static AnimationClip FootIdle(Rig rig)
    {
        // A looping clip starts and ends each track on the same pose, or the part would jump at
        // the wrap. Keep this when changing the length.
        var c = AnimationClip.Create("Idle", 1.6f, loop: true)
            .Position(rig.Path(rig.Model), (0, Vector3.Zero), (0.8f, new Vector3(0, 0.025f, 0)), (1.6f, Vector3.Zero))
            .Rotation(rig.Path(rig.Body), (0, Quaternion.Identity), (0.8f, Rx(2)), (1.6f, Quaternion.Identity))
            .Rotation(rig.Path(rig.ArmL), (0, ArmL(0)), (0.8f, ArmL(-6, 3)), (1.6f, ArmL(0)))
            .Rotation(rig.Path(rig.ArmR), (0, ArmR(0)), (0.8f, ArmR(-6, 3)), (1.6f, ArmR(0)));
        if (rig.Cape != null) c.Rotation(rig.Path(rig.Cape), (0, Quaternion.Identity), (0.8f, Rx(5)), (1.6f, Quaternion.Identity));
        return c.ToClip();
    }

    private static AnimationClip FootRun(Rig rig)
    {
        var up = new Vector3(0, 0.05f, 0);
        // The body bobs twice a stride: it is highest at 0.125 and 0.375 s, when the legs pass
        // each other midway between -35 and 35. Each arm swings against the leg on its own side.
        // The body's single key is a constant forward lean.
        var c = AnimationClip.Create("Run", 0.5f, loop: true)
            .Position(rig.Path(rig.Model), (0, Vector3.Zero), (0.125f, up), (0.25f, Vector3.Zero), (0.375f, up), (0.5f, Vector3.Zero))
            .Rotation(rig.Path(rig.Body), (0, Rx(8)))
            .Rotation(rig.Path(rig.LegL!), (0, Rx(-35)), (0.25f, Rx(35)), (0.5f, Rx(-35)))
            .Rotation(rig.Path(rig.LegR!), (0, Rx(35)), (0.25f, Rx(-35)), (0.5f, Rx(35)))
            .Rotation(rig.Path(rig.ArmL), (0, ArmL(30)), (0.25f, ArmL(-40)), (0.5f, ArmL(30)))
            .Rotation(rig.Path(rig.ArmR), (0, ArmR(-40)), (0.25f, ArmR(30)), (0.5f, ArmR(-40)));
        // A positive X turn swings a hanging part backwards, so the cape streams out behind the
        // runner.
        if (rig.Cape != null) c.Rotation(rig.Path(rig.Cape), (0, Rx(28)), (0.25f, Rx(40)), (0.5f, Rx(28)));
        return c.ToClip();
    }

    private static AnimationClip MountedIdle(Rig rig) =>
        AnimationClip.Create("Idle", 2f, loop: true)
            .Position(rig.Path(rig.Model), (0, Vector3.Zero), (1f, new Vector3(0, 0.015f, 0)), (2f, Vector3.Zero))
            .Rotation(rig.Path(rig.Horse!), (0, Quaternion.Identity), (1f, Rx(-2)), (2f, Quaternion.Identity))
            .Rotation(rig.Path(rig.Body), (0, Quaternion.Identity), (1f, Rx(3)), (2f, Quaternion.Identity))
            .Rotation(rig.Path(rig.ArmL), (0, ArmL(-10)), (1f, ArmL(-16, 3)), (2f, ArmL(-10)))
            .Rotation(rig.Path(rig.ArmR), (0, ArmR(-10)), (1f, ArmR(-16, 3)), (2f, ArmR(-10)))
            .ToClip();

    private static AnimationClip Gallop(Rig rig)
    {
        var up = new Vector3(0, 0.08f, 0);
        // The front legs swing against the back pair, and the two legs of a pair are 10 degrees
        // apart so they do not move as one. The horse's nose is up (-6) while the front legs reach
        // forward.
        return AnimationClip.Create("Run", 0.45f, loop: true)
            .Position(rig.Path(rig.Model), (0, Vector3.Zero), (0.11f, up), (0.225f, Vector3.Zero), (0.34f, up), (0.45f, Vector3.Zero))
            .Rotation(rig.Path(rig.Horse!), (0, Rx(-6)), (0.225f, Rx(6)), (0.45f, Rx(-6)))
            .Rotation(rig.Path(rig.LegFL!), (0, Rx(-45)), (0.225f, Rx(35)), (0.45f, Rx(-45)))
            .Rotation(rig.Path(rig.LegFR!), (0, Rx(-35)), (0.225f, Rx(45)), (0.45f, Rx(-35)))
            .Rotation(rig.Path(rig.LegBL!), (0, Rx(35)), (0.225f, Rx(-45)), (0.45f, Rx(35)))
            .Rotation(rig.Path(rig.LegBR!), (0, Rx(45)), (0.225f, Rx(-35)), (0.45f, Rx(45)))
            .Rotation(rig.Path(rig.Body), (0, Rx(10)), (0.225f, Rx(4)), (0.45f, Rx(10)))
            .Rotation(rig.Path(rig.ArmL), (0, ArmL(-25)))
            .Rotation(rig.Path(rig.ArmR), (0, ArmR(-25)))
            .ToClip();
    }

    /// <summary>
    /// Makes the pair for Attack1 and Attack2. Keys are in seconds, but Event takes a fraction of
    /// the clip, hence the divisions: 0.5 s of 0.7 s is about 0.71. When retiming a blow, change
    /// its keys, the event's numerator and, if the length changes, its divisor together.
    /// </summary>
    private static (AnimationClip, AnimationClip) Attacks(Rig rig, AttackStyle style)
    {
        var body = rig.Path(rig.Body);
        var armL = rig.Path(rig.ArmL);
        var armR = rig.Path(rig.ArmR);
        var model = rig.Path(rig.Model);
        // Attacks start and end here, so blending back is small; the mounted value is the arm pose
        // held in Gallop.
        var restL = rig.Mounted ? ArmL(-25) : ArmL(0);
        var restR = rig.Mounted ? ArmR(-25) : ArmR(0);
        // A position track replaces the arm pivot's local position, so its offsets are added to
        // the shoulder; a bare offset would pull the arm to the body's origin.
        var shoulder = Bodies.ShoulderR;
        switch (style)
        {
            case AttackStyle.Bow:
                // The left arm holds the bow level while the right shoulder slides back 0.1 to
                // draw, then springs forward at 0.5 s with the hit. The second shot aims higher: a
                // swing of -120 is 30 degrees above level, with the body leaning back.
                return (
                    AnimationClip.Create("Attack1", 0.7f, loop: false)
                        .Rotation(body, (0, Quaternion.Identity), (0.2f, Ry(-20)), (0.5f, Ry(-20)), (0.7f, Quaternion.Identity))
                        .Rotation(armL, (0, restL), (0.2f, ArmL(-90)), (0.55f, ArmL(-90)), (0.7f, restL))
                        .Rotation(armR, (0, restR), (0.2f, ArmR(-90)), (0.45f, ArmR(-85, -12)), (0.5f, ArmR(-70, 25)), (0.7f, restR))
                        .Position(armR, (0, shoulder), (0.45f, shoulder + new Vector3(0, 0, -0.1f)), (0.5f, shoulder))
                        .Event(0.5f / 0.7f, HitEvent)
                        .ToClip(),
                    AnimationClip.Create("Attack2", 0.6f, loop: false)
                        .Rotation(body, (0, Quaternion.Identity), (0.25f, Rx(-8)), (0.6f, Quaternion.Identity))
                        .Rotation(armL, (0, restL), (0.2f, ArmL(-120)), (0.45f, ArmL(-120)), (0.6f, restL))
                        .Rotation(armR, (0, restR), (0.2f, ArmR(-115)), (0.36f, ArmR(-110, -10)), (0.4f, ArmR(-90, 25)), (0.6f, restR))
                        .Event(0.4f / 0.6f, HitEvent)
                        .ToClip());
            case AttackStyle.Staff:
                // First a thrust with the right arm, then a two-armed slam: both arms go almost
                // overhead (-170) as the model rises 0.06, and it lands at 0.42 s together with
                // the hit.
                return (
                    AnimationClip.Create("Attack1", 0.65f, loop: false)
                        .Rotation(armR, (0, restR), (0.2f, ArmR(-30)), (0.35f, ArmR(-95)), (0.65f, restR))
                        .Rotation(armL, (0, restL), (0.35f, ArmL(-40, 10)), (0.65f, restL))
                        .Rotation(body, (0, Quaternion.Identity), (0.2f, Rx(-6)), (0.35f, Rx(10)), (0.65f, Quaternion.Identity))
                        .Event(0.35f / 0.65f, HitEvent)
                        .ToClip(),
                    AnimationClip.Create("Attack2", 0.7f, loop: false)
                        .Rotation(armR, (0, restR), (0.3f, ArmR(-170)), (0.42f, ArmR(-70)), (0.7f, restR))
                        .Rotation(armL, (0, restL), (0.3f, ArmL(-170)), (0.42f, ArmL(-70)), (0.7f, restL))
                        .Position(model, (0, Vector3.Zero), (0.3f, new Vector3(0, 0.06f, 0)), (0.42f, Vector3.Zero))
                        .Event(0.42f / 0.7f, HitEvent)
                        .ToClip());
            case AttackStyle.Lance:
                // The thrust draws the shoulder back 0.12 and drives it to 0.2 in front, 0.32 of
                // travel in 0.12 s. The second attack sweeps instead, the body turning 75 degrees
                // from -40 to 35.
                return (
                    AnimationClip.Create("Attack1", 0.6f, loop: false)
                        .Rotation(armR, (0, restR), (0.2f, ArmR(-10)), (0.32f, ArmR(-30)), (0.6f, restR))
                        .Position(armR, (0, shoulder), (0.2f, shoulder + new Vector3(0, 0, -0.12f)), (0.32f, shoulder + new Vector3(0, 0, 0.2f)), (0.6f, shoulder))
                        .Rotation(body, (0, Quaternion.Identity), (0.2f, Rx(-6)), (0.32f, Rx(14)), (0.6f, Quaternion.Identity))
                        .Event(0.32f / 0.6f, HitEvent)
                        .ToClip(),
                    AnimationClip.Create("Attack2", 0.6f, loop: false)
                        .Rotation(body, (0, Quaternion.Identity), (0.2f, Ry(-40)), (0.34f, Ry(35)), (0.6f, Quaternion.Identity))
                        .Rotation(armR, (0, restR), (0.2f, ArmR(-40, 20)), (0.34f, ArmR(-50, -10)), (0.6f, restR))
                        .Event(0.34f / 0.6f, HitEvent)
                        .ToClip());
            default:
                // An overhead chop, falling 120 degrees in 0.12 s, then a level slash in which the
                // body's turn and the arm's spread, from 45 to -15, carry the blade the same way.
                return (
                    AnimationClip.Create("Attack1", 0.6f, loop: false)
                        .Rotation(armR, (0, restR), (0.22f, ArmR(-165)), (0.34f, ArmR(-45)), (0.6f, restR))
                        .Rotation(body, (0, Quaternion.Identity), (0.22f, Rx(-6)), (0.34f, Rx(12)), (0.6f, Quaternion.Identity))
                        .Rotation(armL, (0, restL), (0.34f, ArmL(-30, 10)), (0.6f, restL))
                        .Event(0.34f / 0.6f, HitEvent)
                        .ToClip(),
                    AnimationClip.Create("Attack2", 0.6f, loop: false)
                        .Rotation(body, (0, Quaternion.Identity), (0.2f, Ry(-35)), (0.34f, Ry(30)), (0.6f, Quaternion.Identity))
                        .Rotation(armR, (0, restR), (0.2f, ArmR(-80, 45)), (0.34f, ArmR(-90, -15)), (0.6f, restR))
                        .Event(0.34f / 0.6f, HitEvent)
                        .ToClip());
        }
    }

    private static (AnimationClip, AnimationClip) FootDeaths(Rig rig)
    {
        var model = rig.Path(rig.Model);
        // A short lurch forward, then the fall onto the back. The turn is about Model's own
        // origin, so at -90 degrees a point 0.13 behind it would end 0.13 below; the lift brings
        // it level. Tracks that stop at 0.55 s keep their last pose while the body settles to -87.
        var backwards = AnimationClip.Create("Death1", 0.8f, loop: false)
            .Rotation(model, (0, Quaternion.Identity), (0.15f, Rx(12)), (0.55f, Rx(-90)), (0.8f, Rx(-87)))
            .Position(model, (0, Vector3.Zero), (0.15f, Vector3.Zero), (0.55f, new Vector3(0, 0.13f, 0)))
            .Rotation(rig.Path(rig.ArmL), (0, ArmL(0)), (0.55f, ArmL(-150, 20)))
            .Rotation(rig.Path(rig.ArmR), (0, ArmR(0)), (0.55f, ArmR(-150, 20)))
            .Rotation(rig.Path(rig.LegL!), (0, Quaternion.Identity), (0.55f, Rx(-15)))
            .ToClip();
        // Falls to the left arm's side, so the lift is 0.19 to match the body's half-width there,
        // and the left arm is flung out almost straight (8 + 80 = 88 degrees).
        var sideways = AnimationClip.Create("Death2", 0.8f, loop: false)
            .Rotation(model, (0, Quaternion.Identity), (0.15f, Rz(-10)), (0.55f, Rz(90)), (0.8f, Rz(87)))
            .Position(model, (0, Vector3.Zero), (0.15f, Vector3.Zero), (0.55f, new Vector3(0, 0.19f, 0)))
            .Rotation(rig.Path(rig.ArmL), (0, ArmL(0)), (0.55f, ArmL(-10, 80)))
            .Rotation(rig.Path(rig.ArmR), (0, ArmR(0)), (0.55f, ArmR(-40, 20)))
            .Rotation(rig.Path(rig.LegL!), (0, Quaternion.Identity), (0.55f, Rx(-30)))
            .Rotation(rig.Path(rig.LegR!), (0, Quaternion.Identity), (0.55f, Rx(20)))
            .ToClip();
        return (backwards, sideways);
    }

    private static (AnimationClip, AnimationClip) MountedDeaths(Rig rig)
    {
        var model = rig.Path(rig.Model);
        // The horse rears (-12) and then topples: side 1 falls to the left arm's side, -1 to the
        // other. A negative riderLean throws the rider back, a positive one forward.
        AnimationClip Fall(string name, float side, float riderLean) =>
            AnimationClip.Create(name, 0.9f, loop: false)
                .Rotation(model, (0, Quaternion.Identity), (0.2f, Rx(-12)), (0.65f, Rz(90 * side)), (0.9f, Rz(86 * side)))
                .Position(model, (0, Vector3.Zero), (0.2f, new Vector3(0, 0.05f, 0)), (0.65f, new Vector3(0, 0.26f, 0)))
                .Rotation(rig.Path(rig.LegFL!), (0, Quaternion.Identity), (0.65f, Rx(-35)))
                .Rotation(rig.Path(rig.LegFR!), (0, Quaternion.Identity), (0.65f, Rx(-20)))
                .Rotation(rig.Path(rig.LegBL!), (0, Quaternion.Identity), (0.65f, Rx(30)))
                .Rotation(rig.Path(rig.LegBR!), (0, Quaternion.Identity), (0.65f, Rx(20)))
                .Rotation(rig.Path(rig.Body), (0, Quaternion.Identity), (0.65f, Rx(riderLean)))
                .Rotation(rig.Path(rig.ArmL), (0, ArmL(-25)), (0.65f, ArmL(-140, 20)))
                .Rotation(rig.Path(rig.ArmR), (0, ArmR(-25)), (0.65f, ArmR(-140, 20)))
                .ToClip();
        return (Fall("Death1", 1, -25), Fall("Death2", -1, 30));
    }
}
