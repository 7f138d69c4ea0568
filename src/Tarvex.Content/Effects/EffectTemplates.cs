/*
 * Builds the game's projectiles and one-shot effects in code, as templates that Register hands to
 * a registry. Each builder makes a root object named after its template and hangs mesh, trail or
 * particle children on it; a projectile also points at the impact template to show when it hits.
 * The impacts and the level-up share Burst and Flash, which, like the revive effect, start from
 * Emitter. Meshes and burst lists are static and shared between copies and worlds, so they must
 * not be changed once built.
 */
using System.Numerics;
using Tarvex.Content.Army;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.UI;

namespace Tarvex.Content.Effects;

/// <summary>
/// Projectiles and one-shot effects. Effects are short bursts that have finished before the game removes them
/// (2 seconds after they appear); projectiles carry a trail child that outlives them by a little.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Each name serves both as the template's name and as the name of the root object its builder
    /// creates.
    /// </summary>
    public const string ArrowName = "Arrow";
    public const string MagicBoltName = "MagicBolt";
    public const string MeleeImpactName = "MeleeImpactFx";
    public const string ArrowImpactName = "ArrowImpactFx";
    public const string MagicImpactName = "MagicImpactFx";
    public const string ReviveName = "ReviveFx";
    public const string LevelUpName = "LevelUpFx";

    private static readonly Color Spark = new(1f, 0.95f, 0.6f);
    private static readonly Color MagicCore = new(0.75f, 0.55f, 1f);
    private static readonly Color MagicEdge = new(0.35f, 0.85f, 1f);
    private static readonly Color ReviveGreen = new(0.45f, 1f, 0.45f);

    // PERF: archers and mages fire all battle long; every projectile draws the same read-only mesh instead of
    // merging its own. Built on first use so that merely loading the templates costs nothing.
    private static readonly Lazy<Mesh> ArrowShaft = new(() => ModelKit.SharedMesh("Shaft", b =>
    {
        // The arrow is modelled along +Z: the shaft spans -0.275 to 0.275, the quarter turn about
        // X tips the spike forward to make the head, and two thin crossed boxes at the rear are
        // the fletching.
        b.AddBox(Vector3.Zero, new Vector3(0.035f, 0.035f, 0.55f), ArmyLook.Wood);
        b.AddSpike(new Vector3(0, 0, 0.3f), 0.08f, 0.12f, ArmyLook.Steel, ModelKit.Rx(90));
        b.AddBox(new Vector3(0, 0, -0.24f), new Vector3(0.01f, 0.1f, 0.1f), Color.White);
        b.AddBox(new Vector3(0, 0, -0.24f), new Vector3(0.1f, 0.01f, 0.1f), Color.White);
    }));

    private static readonly Lazy<Mesh> MagicOrb = new(() => ModelKit.SharedMesh("Orb", b =>
    {
        // The white dome is longer than the ball along Z (0.34 against 0.26) but narrower across,
        // so it shows as a bright core poking out along the line of flight.
        b.AddBall(Vector3.Zero, new Vector3(0.26f), MagicCore);
        b.AddDome(Vector3.Zero, new Vector3(0.16f, 0.16f, 0.34f), Color.White);
    }));

    // PERF: one burst list per effect kind, shared by its copies (the systems only read them).
    private static readonly ParticleBurst[] ReviveRingBursts = [new ParticleBurst(0f, 16)];
    /// <summary>
    /// Keyed by particle count, so effects that ask for the same count get the same array; every
    /// flash shares the entry for 1. Access goes through AtStart, which holds the lock.
    /// </summary>
    private static readonly Dictionary<int, ParticleBurst[]> BurstsAtStart = new();

    /// <summary>
    /// These fields only store a name and a builder method. Colours, meshes and impact templates
    /// are read when a builder runs, by which time all the static fields are set.
    /// </summary>
    public static readonly ITemplate MeleeImpact = new Template(MeleeImpactName, BuildMeleeImpact);
    public static readonly ITemplate ArrowImpact = new Template(ArrowImpactName, BuildArrowImpact);
    public static readonly ITemplate MagicImpact = new Template(MagicImpactName, BuildMagicImpact);
    public static readonly ITemplate Revive = new Template(ReviveName, BuildRevive);
    public static readonly ITemplate LevelUp = new Template(LevelUpName, BuildLevelUp);
    public static readonly ITemplate Arrow = new Template(ArrowName, BuildArrow);
    public static readonly ITemplate MagicBolt = new Template(MagicBoltName, BuildMagicBolt);

    /// <summary>
    /// Register walks this list, so a new template has to be added here as well as declared above.
    /// </summary>
    public static IEnumerable<ITemplate> All => [Arrow, MagicBolt, MeleeImpact, ArrowImpact, MagicImpact, Revive, LevelUp];

    public static void Register(TemplateRegistry registry)
    {
        foreach (var template in All) registry.Register(template);
    }

    private static GameObject BuildArrow(World world)
    {
        var root = world.CreateObject(ArrowName);
        var projectile = root.AddComponent<Projectile>();
        ModelKit.Part(world, "Shaft", root.Transform, Vector3.Zero, ArrowShaft.Value);
        var trail = world.CreateObject("Trail", root.Transform);
        // Just inside the shaft's rear end at -0.275, so the streak leaves from the tail and not
        // the middle of the arrow.
        trail.Transform.LocalPosition = new Vector3(0, 0, -0.25f);
        var line = trail.AddComponent<TrailRenderer>();
        line.Time = 0.22f;
        line.StartWidth = 0.07f;
        line.EndWidth = 0f;
        line.MinVertexDistance = 0.15f;
        // At speed 14 the 0.22 second streak is about 3.1 units long; with a vertex each 0.15
        // units that is about 21 points, inside this cap. Raising the speed or the time uses up
        // the margin.
        line.MaxPoints = 32;
        line.Color = new ColorGradient(new Color(1f, 1f, 0.9f, 0.8f), new Color(1f, 1f, 1f, 0f));
        var motes = trail.AddComponent<ParticleSystem>();
        motes.Looping = true;
        motes.Duration = 1f;
        motes.RateOverTime = 25f;
        motes.StartLifetime = new FloatRange(0.2f, 0.35f);
        motes.StartSpeed = new FloatRange(0.1f, 0.3f);
        motes.StartSize = new FloatRange(0.05f, 0.09f);
        motes.Shape = EmissionShape.Sphere;
        motes.ShapeRadius = 0.03f;
        // World space leaves each mote where it was shed while the arrow flies on; in local space
        // the motes would travel along with it.
        motes.SimulationSpace = SimulationSpace.World;
        motes.ColorOverLifetime = new ColorGradient(new Color(1f, 1f, 0.85f, 0.9f), new Color(1f, 1f, 1f, 0f));
        // 25 motes a second living at most 0.35 seconds means about 9 alive at once, so the cap
        // does not thin the trail.
        motes.MaxParticles = 16;
        projectile.speed = 14f;
        projectile.impactTemplate = ArrowImpact;
        projectile.trail = trail;
        // Must outlast what the trail child still shows after the hit: the streak fades in 0.22
        // seconds and the last mote in 0.35.
        projectile.trailDestroyDelay = 0.5f;
        projectile.impactSound = SoundType.ArrowHit;
        return root;
    }

    private static GameObject BuildMagicBolt(World world)
    {
        var root = world.CreateObject(MagicBoltName);
        var projectile = root.AddComponent<Projectile>();
        ModelKit.Part(world, "Orb", root.Transform, Vector3.Zero, MagicOrb.Value, ModelKit.Glow);
        var trail = world.CreateObject("Trail", root.Transform);
        var line = trail.AddComponent<TrailRenderer>();
        line.Time = 0.3f;
        line.StartWidth = 0.18f;
        line.EndWidth = 0f;
        line.MinVertexDistance = 0.12f;
        // Speed 10 for 0.3 seconds is 3 units, or about 25 points at 0.12 apart, inside the cap.
        line.MaxPoints = 32;
        line.Color = new ColorGradient(MagicCore.WithAlpha(0.9f), MagicEdge.WithAlpha(0f));
        var sparks = trail.AddComponent<ParticleSystem>();
        sparks.Looping = true;
        sparks.Duration = 1f;
        sparks.RateOverTime = 45f;
        sparks.StartLifetime = new FloatRange(0.25f, 0.45f);
        sparks.StartSpeed = new FloatRange(0.2f, 0.6f);
        sparks.StartSize = new FloatRange(0.07f, 0.14f);
        sparks.Shape = EmissionShape.Sphere;
        sparks.ShapeRadius = 0.1f;
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.SizeOverLifetime = new FloatGradient(1f, 0.2f);
        sparks.ColorOverLifetime = new ColorGradient(Color.White, MagicCore, MagicEdge.WithAlpha(0f));
        // 45 sparks a second living up to 0.45 seconds gives about 20 alive at once.
        sparks.MaxParticles = 32;
        projectile.speed = 10f;
        projectile.impactTemplate = MagicImpact;
        projectile.trail = trail;
        // Longer than the arrow's delay because the sparks here live up to 0.45 seconds.
        projectile.trailDestroyDelay = 0.6f;
        projectile.impactSound = SoundType.MageHit;
        return root;
    }

    private static GameObject BuildMeleeImpact(World world)
    {
        var root = world.CreateObject(MeleeImpactName);
        Burst(world, root, "Sparks", 14, Spark, new Color(1f, 0.6f, 0.2f, 0f), speed: new FloatRange(2f, 4.5f), size: new FloatRange(0.07f, 0.13f), life: new FloatRange(0.2f, 0.4f), gravity: 0.6f);
        Flash(world, root, new Color(1f, 1f, 0.85f, 0.9f), 0.7f, 0.12f);
        return root;
    }

    private static GameObject BuildArrowImpact(World world)
    {
        var root = world.CreateObject(ArrowImpactName);
        Burst(world, root, "Splinters", 10, new Color(0.95f, 0.85f, 0.6f), new Color(0.6f, 0.45f, 0.3f, 0f), speed: new FloatRange(1.5f, 3f), size: new FloatRange(0.06f, 0.1f), life: new FloatRange(0.25f, 0.45f), gravity: 1f);
        Flash(world, root, new Color(1f, 1f, 1f, 0.7f), 0.45f, 0.1f);
        return root;
    }

    private static GameObject BuildMagicImpact(World world)
    {
        var root = world.CreateObject(MagicImpactName);
        // Negative gravity lets the sparkles drift upward, where the sparks and splinters of the
        // other impacts fall.
        Burst(world, root, "Sparkles", 22, Color.White, MagicEdge.WithAlpha(0f), speed: new FloatRange(1.5f, 3.5f), size: new FloatRange(0.08f, 0.16f), life: new FloatRange(0.3f, 0.6f), gravity: -0.2f, middle: MagicCore);
        Flash(world, root, MagicCore.WithAlpha(0.85f), 1f, 0.18f);
        return root;
    }

    private static GameObject BuildRevive(World world)
    {
        var root = world.CreateObject(ReviveName);
        // The turn of -90 degrees about X swings local +Z to world up, so the narrow cone sends
        // its particles upward.
        var rising = Emitter(world, root, "Rising", ModelKit.Rx(-90));
        rising.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        rising.Looping = false;
        // The last particle can appear at 0.9 seconds and live 1 more, ending at 1.9, just inside
        // the 2 seconds after which the effect is removed. Lengthening either value would cut the
        // fade short.
        rising.Duration = 0.9f;
        rising.RateOverTime = 36f;
        rising.Shape = EmissionShape.Cone;
        rising.ConeAngle = 8f;
        rising.ShapeRadius = 0.4f;
        rising.StartSpeed = new FloatRange(1f, 2f);
        rising.StartLifetime = new FloatRange(0.6f, 1f);
        rising.StartSize = new FloatRange(0.08f, 0.16f);
        rising.SizeOverLifetime = new FloatGradient(0.6f, 1f, 0f);
        rising.ColorOverLifetime = new ColorGradient(ReviveGreen, ArmyLook.Gold, ArmyLook.Gold.WithAlpha(0f));
        // 36 a second for 0.9 seconds makes about 32 particles in all, so none are held back.
        rising.MaxParticles = 48;
        var ring = Emitter(world, root, "Ring", ModelKit.Rx(-90));
        ring.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        ring.Looping = false;
        ring.Duration = 0.5f;
        ring.RateOverTime = 0f;
        ring.Bursts = ReviveRingBursts;
        ring.Shape = EmissionShape.Cone;
        // So wide a cone is almost flat: the particles spread outward close to the ground as a
        // ring.
        ring.ConeAngle = 85f;
        ring.ShapeRadius = 0.15f;
        ring.StartSpeed = new FloatRange(1.2f, 1.6f);
        ring.StartLifetime = new FloatRange(0.35f, 0.5f);
        ring.StartSize = new FloatRange(0.1f, 0.14f);
        ring.ColorOverLifetime = new ColorGradient(Color.White, ReviveGreen.WithAlpha(0f));
        // Equals the 16 particles in ReviveRingBursts; change the two together, or part of the
        // ring is lost.
        ring.MaxParticles = 16;
        return root;
    }

    private static GameObject BuildLevelUp(World world)
    {
        var root = world.CreateObject(LevelUpName);
        var burst = Burst(world, root, "Burst", 40, Color.White, ArmyLook.Gold.WithAlpha(0f), speed: new FloatRange(2.5f, 5f), size: new FloatRange(0.1f, 0.2f), life: new FloatRange(0.5f, 0.9f), gravity: 0.4f, middle: ArmyLook.Gold);
        // Lifts the burst to the height of the flash below, while the column keeps rising from the
        // root's own position.
        burst.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var column = Emitter(world, root, "Column", ModelKit.Rx(-90));
        column.Looping = false;
        column.Duration = 0.6f;
        column.RateOverTime = 50f;
        column.Shape = EmissionShape.Cone;
        column.ConeAngle = 5f;
        column.ShapeRadius = 0.35f;
        column.StartSpeed = new FloatRange(2f, 3.5f);
        column.StartLifetime = new FloatRange(0.4f, 0.7f);
        column.StartSize = new FloatRange(0.1f, 0.18f);
        column.ColorOverLifetime = new ColorGradient(ArmyLook.Gold, new Color(1f, 1f, 0.7f, 0f));
        // 50 a second for 0.6 seconds makes 30 particles, and the last is gone by 1.3 seconds.
        column.MaxParticles = 40;
        Flash(world, root, new Color(1f, 0.9f, 0.4f, 0.8f), 1.6f, 0.25f).Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        return root;
    }

    /// <summary>
    /// Common start of the particle children: parented to the root, unturned unless a rotation is
    /// given, and playing by itself. Looping, duration, rate, shape and colours are left for the
    /// caller to set.
    /// </summary>
    private static ParticleSystem Emitter(World world, GameObject root, string name, Quaternion? rotation = null)
    {
        var go = world.CreateObject(name, root.Transform);
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.SimulationSpace = SimulationSpace.World;
        return ps;
    }

    /// <summary>A one-shot ball of particles flying out in every direction.</summary>
    private static ParticleSystem Burst(World world, GameObject root, string name, int count, Color start, Color end, FloatRange speed, FloatRange size, FloatRange life, float gravity, Color? middle = null)
    {
        var ps = Emitter(world, root, name);
        ps.Looping = false;
        ps.Duration = 0.5f;
        ps.RateOverTime = 0f;
        // With the rate at zero, this burst is the only source of particles.
        ps.Bursts = AtStart(count);
        ps.Shape = EmissionShape.Sphere;
        ps.ShapeRadius = 0.1f;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartLifetime = life;
        ps.GravityModifier = gravity;
        ps.SizeOverLifetime = new FloatGradient(1f, 0.3f);
        // With a middle colour the fade has three stops, otherwise it runs straight from start to
        // end.
        ps.ColorOverLifetime = middle is Color m ? new ColorGradient(start, m, end) : new ColorGradient(start, end);
        // Exactly the burst's size, so the whole burst fits and no memory is set aside for more.
        ps.MaxParticles = count;
        return ps;
    }

    /// <summary>One big particle that pops and fades: the moment of the hit.</summary>
    private static ParticleSystem Flash(World world, GameObject root, Color color, float size, float life)
    {
        var ps = Emitter(world, root, "Flash");
        ps.Looping = false;
        // The cycle lasts as long as its single particle, which with no speed and no radius stays
        // at the emitter.
        ps.Duration = life;
        ps.RateOverTime = 0f;
        ps.Bursts = AtStart(1);
        ps.Shape = EmissionShape.Sphere;
        ps.ShapeRadius = 0f;
        ps.StartSpeed = new FloatRange(0f);
        ps.StartSize = new FloatRange(size);
        ps.StartLifetime = new FloatRange(life);
        // The particle swells from half to 1.2 times its size: a flash of 0.7 grows from 0.35 to
        // 0.84.
        ps.SizeOverLifetime = new FloatGradient(0.5f, 1.2f);
        // Calm motion dims the flash, or leaves it out; an effect built before a change keeps the strength it had.
        color = color.WithAlpha(color.A * DesktopSettings.For(world).MotionScale);
        // Only alpha was scaled, so at a motion scale of 0.5 a flash of alpha 0.9 starts at 0.45
        // and still fades to zero over the same time.
        ps.ColorOverLifetime = new ColorGradient(color, color.WithAlpha(0f));
        ps.MaxParticles = 1;
        return ps;
    }

    /// <summary>The shared list of one burst of <paramref name="count"/> particles at the start of the cycle.</summary>
    private static ParticleBurst[] AtStart(int count)
    {
        // The dictionary is static, so worlds building effects on different threads would meet
        // here; the lock keeps the lookup and the add one step, and Add cannot hit a duplicate
        // key.
        lock (BurstsAtStart)
        {
            if (!BurstsAtStart.TryGetValue(count, out var bursts))
            {
                bursts = [new ParticleBurst(0f, count)];
                BurstsAtStart.Add(count, bursts);
            }
            return bursts;
        }
    }
}
