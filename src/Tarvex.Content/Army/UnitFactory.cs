/*
 * Builds the object trees for soldiers, the hero and the boss. The three public build methods
 * follow one path: create the root, add its unit component, set up detail levels, build a body
 * rig, hang gear on the rig's arms and head, then call Finish. Finish copies the stats onto the
 * unit and adds agent, cull bounds, collider, animator and driver. The rig is the state shared
 * between steps: RandomGear fills its Helmets, Shields and Plumes lists and Finish turns them into
 * random variants, so gear has to be hung before Finish runs.
 */
using System.Numerics;
using Tarvex.Content.Effects;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay.Units;
using static Tarvex.Content.Army.ModelKit;

namespace Tarvex.Content.Army;

/// <summary>The authored numbers of one kind of unit.</summary>
internal sealed record UnitStats(int Health, float AttackRange, float AttackCooldown, float MoveSpeed, AttackStyle Style);

/// <summary>Which side a unit fights for, which decides its unit class.</summary>
internal enum Side
{
    Player,
    Enemy,
}

/// <summary>
/// Assembles unit templates: the root carries the unit class, its agent, collider, animator and animation driver;
/// the model hangs under it, with the mesh centre and (for ranged units) the projectile spawn place beside it.
/// </summary>
internal static class UnitFactory
{
    /// <summary>Ground speed from which the run plays: a walk into place still shows legs moving.</summary>
    public const float SpeedToStartRunning = 0.5f;

    /// <summary>
    /// Both sides read the same entry, so a change here moves player and enemy balance together.
    /// Style also selects the clips and whether the unit gets a projectile or a melee impact.
    /// </summary>
    public static readonly IReadOnlyDictionary<UnitType, UnitStats> Stats = new Dictionary<UnitType, UnitStats>
    {
        [UnitType.Footman] = new(2, 1.2f, 1.0f, 3.2f, AttackStyle.Sword),
        [UnitType.Archer] = new(1, 6f, 1.4f, 3.2f, AttackStyle.Bow),
        [UnitType.Mage] = new(1, 5f, 1.6f, 3f, AttackStyle.Staff),
        [UnitType.HorsemanMelee] = new(3, 1.3f, 1.1f, 4.5f, AttackStyle.Lance),
        [UnitType.HorsemanArcher] = new(2, 6f, 1.3f, 4.5f, AttackStyle.Bow),
    };

    // Head tops above the ground, for a model's height on screen.
    private const float FootHeight = 1.05f;
    private const float MountedHeight = 1.6f;

    /// <summary>
    /// BuildHero reads entries 0 to 2, one per hero level, so a shorter array would throw while the
    /// hero is being built. The first entry matches the 3 in Hero that Finish writes to the unit.
    /// </summary>
    public static readonly int[] HeroHealth = [3, 4, 5];
    public static readonly UnitStats Hero = new(3, 1.3f, 0.9f, 3.4f, AttackStyle.Sword);
    /// <summary>
    /// The boss carries an axe yet has the Sword style, because the style picks clips and impact
    /// effect while the weapon model is chosen separately.
    /// </summary>
    public static readonly UnitStats Boss = new(6, 1.9f, 1.5f, 2.6f, AttackStyle.Sword);

    public static GameObject BuildUnit(World world, string name, UnitType type, ArmyLook look, Side side)
    {
        // The lookup comes before anything is created, so a type with no entry in Stats throws
        // without leaving a half-built object in the world.
        var stats = Stats[type];
        var root = world.CreateObject(name);
        // The variable is typed as Unit because the two branches yield different classes, and
        // everything after this line needs only their common base.
        Unit unit = side == Side.Player ? root.AddComponent<PlayerUnit>() : root.AddComponent<EnemyUnit>();
        var mounted = type is UnitType.HorsemanMelee or UnitType.HorsemanArcher;
        DetailLevels(root, mounted ? MountedHeight : FootHeight);
        var rig = mounted ? Bodies.Mounted(world, root.Transform, look) : Bodies.Humanoid(world, root.Transform, look, OutfitOf(type));
        switch (type)
        {
            case UnitType.Footman:
                // An enemy footman differs only in the model it holds: with the axe it keeps the
                // Sword style, reach and cooldown from Stats.
                Weapon(world, rig, look, side == Side.Enemy ? WeaponKind.Axe : WeaponKind.Sword);
                RandomGear(world, rig, look, shields: true);
                break;
            case UnitType.Archer:
                Weapon(world, rig, look, WeaponKind.Bow);
                // The hood is hung directly and not added to rig.Helmets, so Finish does not offer
                // it as a random variant.
                Headgear(world, rig, "Hood", b => Gear.Helmet(b, look.Spikes ? HelmetStyle.Spiked : HelmetStyle.Hood, look));
                break;
            case UnitType.Mage:
                Weapon(world, rig, look, WeaponKind.Staff);
                Headgear(world, rig, "Hat", b => Gear.WizardHat(b, look));
                break;
            case UnitType.HorsemanMelee:
                Weapon(world, rig, look, WeaponKind.Lance);
                RandomGear(world, rig, look, shields: true);
                break;
            case UnitType.HorsemanArcher:
                Weapon(world, rig, look, WeaponKind.Bow);
                // Bow and shield both hang from the left arm, so a mounted archer takes helmets
                // and plumes but no shield.
                RandomGear(world, rig, look, shields: false);
                break;
        }
        Finish(world, root, unit, rig, stats, mounted ? 0.9f : 0.55f, mounted ? new Capsule(0.45f, 1.6f) : new Capsule(0.3f, 1.05f));
        if (stats.Style is AttackStyle.Bow or AttackStyle.Staff)
        {
            var staff = stats.Style == AttackStyle.Staff;
            unit.projectileTemplate = staff ? EffectTemplates.MagicBolt : EffectTemplates.Arrow;
            unit.projectileLaunchSound = staff ? SoundType.MageShoot : SoundType.BowShoot;
            // The place is a child of the root, not of an arm, so it does not follow the arm's
            // animation. It lies 0.45 ahead on +Z, at height 1.15 for riders and 0.72 on foot.
            unit.projectileSpawnPlace = Pivot(world, "ProjectileSpawnPlace", root.Transform, new Vector3(0, mounted ? 1.15f : 0.72f, 0.45f));
        }
        return root;
    }

    /// <summary>The hero: bigger, caped, with gear that grows with its level and a glow that it always wears.</summary>
    public static GameObject BuildHero(World world, string name, ArmyLook look)
    {
        const float scale = 1.22f;
        var root = world.CreateObject(name);
        var hero = root.AddComponent<PlayerHero>();
        DetailLevels(root, FootHeight * scale);
        var rig = Bodies.Humanoid(world, root.Transform, look, Outfit.Hero, scale);
        Bodies.Cape(world, rig, look.Secondary);
        var hair = Headgear(world, rig, "Hair", b => Gear.Helmet(b, HelmetStyle.Bare, look));
        var band = Headgear(world, rig, "Headband", b => b.AddCyl(new Vector3(0, 0.06f, 0), 0.38f, 0.06f, look.Primary));
        var helmet = Headgear(world, rig, "Helmet", b =>
        {
            Gear.Helmet(b, look.Helmets[0], look);
            if (look.WearsPlumes) Gear.Plume(b, look.Plumes[0]);
        });
        var crown = Headgear(world, rig, "Crown", Gear.Crown);
        var shield = Part(world, "Shield", rig.ArmL, Vector3.Zero, b => Gear.Shield(b, look.Shields[0], look)).GameObject;
        var sword = Part(world, "Sword", rig.ArmR, Vector3.Zero, b => Gear.Sword(b, ArmyLook.Steel, ArmyLook.Gold)).GameObject;
        // It occupies the same arm and position as the plain sword, so the two would overlap if
        // shown together; each level lists just one of them.
        var glowSword = Part(world, "GlowSword", rig.ArmR, Vector3.Zero, b => Gear.Sword(b, new Color(1f, 0.95f, 0.6f), ArmyLook.Gold), Glow).GameObject;
        var aura = HeroAura(world, root.Transform, "LevelAura", ArmyLook.Gold, 24f, 0.55f);
        // This second emitter is left out of the level lists below, so it belongs to no particular
        // level, unlike the aura, which is listed for the third.
        HeroAura(world, root.Transform, "Glow", look.Primary, 6f, 0.35f);
        // Gear for all three levels exists from the start and each entry names the parts that go
        // with it. A part may appear in several entries, as the sword and shield do; new gear must
        // be listed in each level that should show it.
        hero.levels =
        [
            Level(HeroHealth[0], hair, band, sword),
            Level(HeroHealth[1], helmet, shield, sword),
            Level(HeroHealth[2], crown, shield, glowSword, aura.GameObject),
        ];
        // The capsule is given at final size and does not follow scale. Scaling a foot soldier's
        // 0.3 by 1.05 with 1.22 gives about 0.37 by 1.28, close to these numbers, so a new scale
        // means new capsule numbers too.
        Finish(world, root, hero, rig, Hero, 0.55f * scale, new Capsule(0.36f, 1.25f));
        return root;
    }

    /// <summary>The enemy's big boss: twice a soldier's size, horned, with a heavy axe and a spiked shield.</summary>
    public static GameObject BuildBoss(World world, string name)
    {
        const float scale = 1.9f;
        var look = ArmyLook.Enemy;
        var root = world.CreateObject(name);
        var unit = root.AddComponent<EnemyUnit>();
        DetailLevels(root, FootHeight * scale);
        var rig = Bodies.Humanoid(world, root.Transform, look, Outfit.Boss, scale);
        Weapon(world, rig, look, WeaponKind.Axe);
        Headgear(world, rig, "Helmet", b => Gear.Helmet(b, HelmetStyle.Spiked, look));
        // Helmet and shield bypass the rig's variant lists, so the boss's fixed gear is not put up
        // for random choice.
        Part(world, "Shield", rig.ArmL, Vector3.Zero, b => Gear.Shield(b, ShieldStyle.Spiked, look));
        Bodies.Cape(world, rig, new Color(0.5f, 0.08f, 0.1f));
        Finish(world, root, unit, rig, Boss, 0.55f * scale, new Capsule(0.55f, 1.95f));
        return root;
    }

    /// <summary>
    /// Radius serves both the collider and the nav agent; Height also sizes the cull bounds.
    /// </summary>
    private readonly record struct Capsule(float Radius, float Height);

    private enum WeaponKind
    {
        Sword,
        Axe,
        Bow,
        Staff,
        Lance,
    }

    /// <summary>
    /// Only units on foot get here, since riders are built without an outfit. A type not named
    /// falls back to Soldier.
    /// </summary>
    private static Outfit OutfitOf(UnitType type) => type switch
    {
        UnitType.Archer => Outfit.Archer,
        UnitType.Mage => Outfit.Mage,
        _ => Outfit.Soldier,
    };

    private static void Finish(World world, GameObject root, Unit unit, Rig rig, UnitStats stats, float centreHeight, Capsule capsule)
    {
        unit.health = stats.Health;
        unit.attackRange = stats.AttackRange;
        unit.attackCooldown = stats.AttackCooldown;
        unit.meshCenter = Pivot(world, "MeshCenter", root.Transform, new Vector3(0, centreHeight, 0));
        // Ranged styles get no impact template here; BuildUnit gives them their projectile after
        // this method returns.
        if (stats.Style is AttackStyle.Sword or AttackStyle.Lance) unit.impactTemplate = EffectTemplates.MeleeImpact;

        var agent = root.AddComponent<NavAgent>();
        agent.Speed = stats.MoveSpeed;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 540f;
        agent.Radius = capsule.Radius;

        // One bound for the whole model in any pose: weapons raised, lances levelled, lying fallen.
        var h = capsule.Height;
        // The width follows the height, not the radius, because a fallen body lies as long as it
        // stood. For a height of 1.05 the vectors are (0, 0.525, 0) and (1.95, 1.24, 1.95).
        root.AddComponent<CullGroup>().LocalBounds = new Bounds(new Vector3(0, h * 0.5f, 0), new Vector3(h + 0.9f, h * 0.8f + 0.4f, h + 0.9f));

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = capsule.Radius;
        collider.Height = capsule.Height;
        // Raised by half its height, the capsule stands on the root's origin instead of being sunk
        // halfway into the ground.
        collider.Center = new Vector3(0, capsule.Height * 0.5f, 0);

        var animator = root.AddComponent<Animator>();
        animator.Controller = UnitClips.For(rig, stats.Style);
        var driver = root.AddComponent<UnitAnimator>();
        driver.animatorComponent = animator;
        driver.speedToStartRunning = SpeedToStartRunning;

        // Each list that has entries becomes one body part; empty lists are skipped, so no part is
        // made without variants, and a unit with none gets no randomizer.
        if (rig.Helmets.Count + rig.Shields.Count + rig.Plumes.Count > 0)
        {
            var gear = root.AddComponent<GearRandomizer>();
            var parts = new List<GearRandomizer.BodyPart>();
            if (rig.Helmets.Count > 0) parts.Add(new GearRandomizer.BodyPart { name = "Helmet", variants = rig.Helmets.ToArray() });
            if (rig.Shields.Count > 0) parts.Add(new GearRandomizer.BodyPart { name = "Shield", variants = rig.Shields.ToArray() });
            if (rig.Plumes.Count > 0) parts.Add(new GearRandomizer.BodyPart { name = "Plume", variants = rig.Plumes.ToArray() });
            gear.bodyParts = parts.ToArray();
        }
    }

    private static PlayerHero.LevelConfiguration Level(int health, params GameObject[] parts) =>
        new() { health = health, activeBodyParts = parts };

    /// <summary>
    /// Headgear hangs from the body at the head's centre, so builders draw around that point: the
    /// hero's headband sits 0.06 above it.
    /// </summary>
    private static GameObject Headgear(World world, Rig rig, string name, Action<MeshBuilder> build) =>
        Part(world, name, rig.Body, Bodies.HeadCentre, build).GameObject;

    /// <summary>Helmets, plumes and (optionally) shields of the look, one of each shown at random.</summary>
    private static void RandomGear(World world, Rig rig, ArmyLook look, bool shields)
    {
        for (var i = 0; i < look.Helmets.Length; i++)
        {
            // The lambda captures this per-pass copy. Capturing i would share one variable across
            // the loop, which would be past the end of the array if the builder ran later.
            var style = look.Helmets[i];
            rig.Helmets.Add(Headgear(world, rig, $"Helmet{style}{i}", b => Gear.Helmet(b, style, look)));
        }
        if (look.WearsPlumes)
        {
            foreach (var color in look.Plumes) rig.Plumes.Add(Headgear(world, rig, "Plume", b => Gear.Plume(b, color)));
            // A bare helmet is one of the choices, so not every soldier wears a plume.
            rig.Plumes.Add(world.CreateObject("NoPlume", rig.Body));
        }
        if (!shields) return;
        foreach (var style in look.Shields)
        {
            rig.Shields.Add(Part(world, $"Shield{style}", rig.ArmL, Vector3.Zero, b => Gear.Shield(b, style, look)).GameObject);
        }
    }

    private static void Weapon(World world, Rig rig, ArmyLook look, WeaponKind kind)
    {
        switch (kind)
        {
            case WeaponKind.Sword:
                // A look whose metal is gold gets a steel blade; other looks keep their own metal.
                Part(world, "Sword", rig.ArmR, Vector3.Zero, b => Gear.Sword(b, look.Metal == ArmyLook.Gold ? ArmyLook.Steel : look.Metal, look.Trim));
                break;
            case WeaponKind.Axe:
                Part(world, "Axe", rig.ArmR, Vector3.Zero, b => Gear.Axe(b, look.Trim, ArmyLook.Dark));
                break;
            case WeaponKind.Lance:
                Part(world, "Lance", rig.ArmR, Vector3.Zero, b => Gear.Lance(b, look));
                break;
            case WeaponKind.Bow:
                Part(world, "Bow", rig.ArmL, Vector3.Zero, b => Gear.Bow(b, ArmyLook.Wood, look.Primary));
                break;
            case WeaponKind.Staff:
                Part(world, "Staff", rig.ArmR, Vector3.Zero, b => Gear.Staff(b, ArmyLook.Wood, look.Trim));
                var orb = look.Spikes ? new Color(1f, 0.25f, 0.3f) : new Color(0.5f, 0.95f, 1f);
                // The orb is a separate part because it takes the Glow argument and the staff does
                // not. Sharing the staff's arm keeps the two together as it swings.
                Part(world, "Orb", rig.ArmR, Gear.StaffOrb, b => b.AddDome(Vector3.Zero, new Vector3(0.17f), orb), Glow);
                break;
        }
    }

    /// <summary>Sparkles that rise round the hero's feet.</summary>
    private static ParticleSystem HeroAura(World world, Transform root, string name, Color color, float rate, float radius)
    {
        var go = world.CreateObject(name, root);
        go.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        go.Transform.LocalRotation = Rx(-90);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 2f;
        ps.RateOverTime = rate;
        ps.Shape = EmissionShape.Cone;
        ps.ConeAngle = 10f;
        ps.ShapeRadius = radius;
        ps.StartSpeed = new FloatRange(0.4f, 0.9f);
        ps.StartLifetime = new FloatRange(0.7f, 1.2f);
        ps.StartSize = new FloatRange(0.05f, 0.1f);
        ps.SizeOverLifetime = new FloatGradient(0.5f, 1f, 0f);
        ps.ColorOverLifetime = new ColorGradient(Color.White, color, color.WithAlpha(0f));
        // Sparkles already emitted stay where they were born, so a moving hero leaves them behind.
        ps.SimulationSpace = SimulationSpace.World;
        // The cap must cover the rate times the longest lifetime of 1.2 seconds. At a rate of 24
        // that is about 29 live sparkles against a cap of 34; at 6 it is about 7 against 10. Raise
        // the factor if the lifetime grows.
        ps.MaxParticles = (int)MathF.Ceiling(rate * 1.3f) + 2;
        return ps;
    }
}
