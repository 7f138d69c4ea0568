/*
 * Builds a small stage for combat tests: a world with hand-made settings and just the services,
 * interface and cameras that battles need. The constructor registers the settings loaders first
 * and then creates the components. A test next changes stats if it needs to, adds squads, and
 * calls Start to run the first frame, which activates everything. Units, effects, labels and coins
 * come from templates whose build callbacks run only when a copy is made, so they read the stage's
 * properties at that time. Those callbacks also write to Built, and coins report to CoinsSpawned,
 * which lets tests check what appeared and when.
 */
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;
using Tarvex.Utilities;
using Xunit;

namespace Tarvex.Game.Tests.Combat;

/// <summary>How a test unit fights.</summary>
internal sealed record UnitStats(int Health = 1, float Range = 1.5f, float Cooldown = 1f, float Speed = 4f, ITemplate? Projectile = null);

/// <summary>
/// A bare battle: a test world with none of the game's content, only the one-instance components that battles use
/// (sound, round state, battle controller, canvas and labels, camera rig, gold) and settings made here. Squads are
/// added before <see cref="Start"/>; effect, label and coin templates record every copy they build.
/// </summary>
internal sealed class BareBattle : TestWorld
{
    /// <summary>
    /// One shared instance can serve as the default everywhere, because a record's positional
    /// properties can't be set after creation.
    /// </summary>
    public static readonly UnitStats Melee = new();

    /// <summary>
    /// The property initializers have run by the time this body starts, so PlayerUnitStats and
    /// HeroLevelHealth have their defaults. Loaders and save keys come before the Build calls, so
    /// that components created there can find them.
    /// </summary>
    public BareBattle(int seed = 5) : base(new TestWorldOptions { Start = TestStart.Bare, Seed = seed })
    {
        Settings = new GameSettings
        {
            powerTextTemplate = Label("PowerText", withBossIcon: false),
            enemyPowerTextTemplate = Label("EnemyPowerText", withBossIcon: true),
            reviveFxTemplate = Effect("Revive"),
            levelUpFxTemplate = Effect("LevelUp"),
            powerTextOffset = new Vector3(0f, 2f, 0f),
            rewardForBattle = 25,
            rewardForBoss = 100,
            shakeTime = 1f,
            shakeStrength = 2f,
        };
        // A single skin with one template per UnitType, so whatever roster or reward a test names
        // has something to build.
        Settings.skins =
        [
            new GameSettings.ArmySkin
            {
                hero = HeroTemplate(),
                units = Enum.GetValues<UnitType>()
                    .Select(t => new GameSettings.UnitTemplates { type = t, template = PlayerUnitTemplate(t.ToString()) })
                    .ToArray(),
            },
        ];
        var levels = new LevelsSettings { levels = [new LevelsSettings.LevelConfig { name = "Test", gold = 40 }] };
        // Returns the same object on each load, so a test that changes Settings changes what the
        // game reads too.
        World.Resources.RegisterLoader<GameSettings>((_, _) => Settings);
        World.Resources.RegisterLoader<LevelsSettings>((_, _) => levels);
        World.Resources.RegisterLoader<GeneralSettings>((_, _) => new GeneralSettings());
        World.Resources.RegisterLoader<AdsSettings>((_, _) => new AdsSettings());
        SavestateHolder.InitializeKeys();

        BuildServices();
        BuildInterface();
        BuildCameras();
    }

    /// <summary>
    /// Can't be replaced after construction, but its fields can still be changed by a test.
    /// </summary>
    public GameSettings Settings { get; }

    /// <summary>How the player's roster units fight; change before the player's squad activates.</summary>
    public UnitStats PlayerUnitStats { get; set; } = Melee;

    /// <summary>Health of each hero level; the hero shows the gear object "Gear{level}".</summary>
    public int[] HeroLevelHealth { get; set; } = [2, 3, 4];

    /// <summary>
    /// The null! here and below only quiets the compiler: BuildInterface and BuildCameras fill
    /// these properties before the constructor returns.
    /// </summary>
    public Camera Camera { get; private set; } = null!;
    public VirtualCamera DefaultView { get; private set; } = null!;
    public VirtualCamera FightView { get; private set; } = null!;
    public CameraNoise Noise { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public Text GoldText { get; private set; } = null!;

    /// <summary>Every effect, label and coin built, by template name, with the game time of the build.</summary>
    public List<(string Name, double Time)> Built { get; } = new();

    /// <summary>Called whenever the pool hands out a coin, so a test can look at the game state at that moment.</summary>
    public Action? CoinSpawned { get; set; }

    /// <summary>Coins handed out by the pool so far.</summary>
    public int CoinsSpawned { get; private set; }

    /// <summary>
    /// Counts copies built, not copies shown: one that the pool hands out again adds nothing here.
    /// For coins handed out use CoinsSpawned.
    /// </summary>
    public int CountBuilt(string name) => Built.Count(b => b.Name == name);

    // ---- squads ----

    public TestPlayerSquad AddPlayerSquad(int power, UnitType[]? roster = null, UnitType[]? places = null, int heroLevel = 1, Vector3? heroSpot = null)
    {
        // Without other places the army has room for two footmen and two archers.
        places ??= [UnitType.Footman, UnitType.Footman, UnitType.Archer, UnitType.Archer];
        // The squad's fields are set inside the template's build, so they are in place before the
        // squad activates in the first frame.
        var template = new Template("Player", w =>
        {
            var root = w.CreateObject("Player");
            var squad = root.AddComponent<TestPlayerSquad>();
            squad.power = power;
            // The roster is only named here; the units themselves spawn when the squad activates,
            // which is why PlayerUnitStats can still be changed until then.
            squad.startRoster = roster ?? [];
            squad.heroLevel = heroLevel;
            squad.unitsParent = w.CreateObject("Units", root.Transform).Transform;
            squad.heroSpot = w.CreateObject("HeroSpot", root.Transform).Transform;
            squad.heroSpot.LocalPosition = heroSpot ?? Vector3.Zero;
            squad.fightCameraTarget = w.CreateObject("FightTarget", root.Transform).Transform;
            var placesParent = w.CreateObject("Places", root.Transform).Transform;
            squad.unitPlacesParent = placesParent;
            for (var i = 0; i < places.Length; i++)
            {
                var place = w.CreateObject($"Place{i}", placesParent).AddComponent<UnitPlace>();
                place.unitType = places[i];
                // Places stand in a row to the right and one unit behind the squad's origin: x is
                // 1.5, 3, 4.5 and 6 for the four default places.
                place.Transform.LocalPosition = new Vector3(1.5f * (i + 1), 0f, -1f);
            }
            return root;
        });
        return World.Instantiate(template).GetComponent<TestPlayerSquad>()!;
    }

    /// <summary>
    /// For the plain squad; a test that needs a boss calls the generic form with its own squad
    /// type.
    /// </summary>
    public EnemySquad AddEnemySquad(int power, UnitStats stats, Vector3[] positions, UnitType[]? reward = null) =>
        AddEnemySquad<EnemySquad>(power, stats, positions, reward);

    public T AddEnemySquad<T>(int power, UnitStats stats, Vector3[] positions, UnitType[]? reward = null) where T : EnemySquad, new()
    {
        // The stats are fixed by this call, unlike the player's, which are read when each unit is
        // built.
        var unit = UnitTemplate<EnemyUnit>("Enemy", stats);
        var template = new Template("Enemies", w =>
        {
            var root = w.CreateObject("Enemies");
            var squad = root.AddComponent<T>();
            squad.power = power;
            squad.reward = reward ?? [];
            squad.unitsParent = w.CreateObject("Units", root.Transform).Transform;
            foreach (var p in positions)
            {
                // Enemies are built along with the squad, one per position, so they exist before
                // Start, while the player's army spawns in the first frame.
                var u = unit.Build(w);
                // Parented first without keeping the world position, and then placed, so each
                // position is relative to the squad's units parent.
                u.Transform.SetParent(squad.unitsParent, false);
                u.Transform.LocalPosition = p;
            }
            return root;
        });
        return World.Instantiate(template).GetComponent<T>()!;
    }

    /// <summary>Runs the first frame: everything activates, the player's army spawns and the labels appear.</summary>
    public void Start() => Frames(1);

    /// <summary>
    /// Hits until the unit's health is gone. The unit must be able to die: an immortal one stays
    /// alive whatever it takes, and the loop would not end.
    /// </summary>
    public static void Kill(Unit unit)
    {
        while (!unit.IsDead) unit.TakeHit();
    }

    // ---- templates ----

    public ITemplate UnitTemplate<T>(string name, UnitStats stats) where T : Unit, new() =>
        new Template(name, w => BuildUnit<T>(w, name, stats));

    /// <summary>
    /// A projectile flying at <paramref name="speed"/> that sounds <see cref="SoundType.ArrowHit"/> on a hit; with a
    /// <paramref name="trailDelay"/> it draws a trail that outlives it by that long.
    /// </summary>
    public ITemplate ProjectileTemplate(float speed, float trailDelay = 0f)
    {
        // One impact template for every copy, as in the game: the pool keeps copies per template.
        var impact = Effect("ArrowImpact");
        return new Template("Arrow", w => BuildProjectile(w, speed, trailDelay, impact));
    }

    private static GameObject BuildProjectile(World w, float speed, float trailDelay, ITemplate impact)
    {
        var go = w.CreateObject("Arrow");
        var p = go.AddComponent<Projectile>();
        p.speed = speed;
        p.impactSound = SoundType.ArrowHit;
        p.impactTemplate = impact;
        // With no delay the projectile gets no trail object at all, and its trail field keeps its
        // default.
        if (trailDelay > 0f)
        {
            var trail = w.CreateObject("Trail", go.Transform);
            trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.25f);
            // The line fades over the same time as the trail object outlives the arrow, so neither
            // is left without the other.
            trail.AddComponent<TrailRenderer>().Time = trailDelay;
            p.trail = trail;
            p.trailDestroyDelay = trailDelay;
        }
        return go;
    }

    /// <summary>
    /// Shared by enemies, roster units and the hero, so they differ only in component type, name
    /// and stats. The child transforms, agent, collider and animator are all made here, since no
    /// prefab supplies them.
    /// </summary>
    private static GameObject BuildUnit<T>(World w, string name, UnitStats stats) where T : Unit, new()
    {
        var go = w.CreateObject(name);
        var unit = go.AddComponent<T>();
        unit.health = stats.Health;
        unit.attackRange = stats.Range;
        unit.attackCooldown = stats.Cooldown;
        unit.meshCenter = w.CreateObject("MeshCenter", go.Transform).Transform;
        unit.meshCenter.LocalPosition = new Vector3(0f, 1f, 0f);
        unit.projectileSpawnPlace = w.CreateObject("Muzzle", go.Transform).Transform;
        unit.projectileSpawnPlace.LocalPosition = new Vector3(0f, 1.2f, 0.4f);
        // Stays null for a unit without a projectile, as in Melee.
        unit.projectileTemplate = stats.Projectile;
        unit.projectileLaunchSound = SoundType.BowShoot;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = stats.Speed;
        go.AddComponent<CapsuleCollider>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = TestAnimations.Controller;
        var driver = go.AddComponent<UnitAnimator>();
        driver.animatorComponent = animator;
        driver.speedToStartRunning = 0.3f;
        return go;
    }

    // Reads the stats when it builds, so a test can change it after the stage exists.
    private ITemplate PlayerUnitTemplate(string name) => new Template(name, w => BuildUnit<PlayerUnit>(w, name, PlayerUnitStats));

    /// <summary>
    /// Starts as an ordinary player unit and then gets its levels. Both PlayerUnitStats and
    /// HeroLevelHealth are read at build time, so they have to be set before the squad activates.
    /// </summary>
    private ITemplate HeroTemplate() => new Template("Hero", w =>
    {
        var go = BuildUnit<PlayerHero>(w, "Hero", PlayerUnitStats);
        var hero = go.GetComponent<PlayerHero>()!;
        // Levels count from 1 while the array counts from 0, hence i + 1: with the default 2, 3,
        // 4, entry 0 has health 2 and shows "Gear1", and entry 2 has health 4 and shows "Gear3".
        hero.levels = HeroLevelHealth.Select((health, i) => new PlayerHero.LevelConfiguration
        {
            health = health,
            activeBodyParts = [w.CreateObject($"Gear{i + 1}", go.Transform)],
        }).ToArray();
        return go;
    });

    /// <summary>
    /// An empty object is enough, as tests only look at which effect was built and at what game
    /// time.
    /// </summary>
    private ITemplate Effect(string name) => new Template(name, w =>
    {
        Built.Add((name, w.Clock.Time));
        return w.CreateObject(name);
    });

    /// <summary>
    /// Logs its build as an effect does, but carries a real PowerText with a value text, so tests
    /// can read the number shown.
    /// </summary>
    private ITemplate Label(string name, bool withBossIcon) => new Template(name, w =>
    {
        Built.Add((name, w.Clock.Time));
        var rect = UiFactory.CreateElement(w, name, null);
        rect.GameObject.AddComponent<CanvasGroup>();
        var label = rect.GameObject.AddComponent<PowerText>();
        label.valueText = UiFactory.CreateText(w, "Value", rect.Transform, new Vector2(200f, 60f), "");
        if (withBossIcon)
        {
            // Only the enemy label has an icon, and it starts hidden, so a test that finds it
            // active knows the game switched it on.
            label.bossIcon = UiFactory.CreateElement(w, "BossIcon", rect.Transform).GameObject;
            label.bossIcon.SetActive(false);
        }
        return rect.GameObject;
    });

    // ---- the scene's one-instance components ----

    private void BuildServices()
    {
        var services = World.CreateObject("Services");
        var sound = services.AddComponent<SoundSystem>();
        // Each SoundType gets exactly one short clip named after it, so no sound is missing and
        // none is picked from several.
        sound.soundSettings = new SoundSettings
        {
            sounds = Enum.GetValues<SoundType>().Select(t => new SoundSettings.Sound
            {
                type = t,
                clips = [new SoundSettings.ClipParameters { clip = new AudioClip(t.ToString(), 0.2f) }],
            }).ToArray(),
        };
        sound.source = services.AddComponent<AudioSource>();
        sound.towerMoveSource = services.AddComponent<AudioSource>();
        services.AddComponent<AdsManager>();
        services.AddComponent<GameState>();
        services.AddComponent<BattleController>();
    }

    private void BuildInterface()
    {
        // Creates the canvas first, because the provider, counter and spawner all refer to objects
        // on it.
        Canvas = UiFactory.CreateCanvas(World, "Canvas", new Vector2(1080f, 1920f));
        var runtime = UiFactory.CreateElement(World, "RuntimeElements", Canvas.Transform);
        runtime.StretchToParent();
        var flying = UiFactory.CreateElement(World, "FlyingGold", Canvas.Transform);
        flying.StretchToParent();
        var provider = Canvas.GameObject.AddComponent<UIProvider>();
        provider.gameCanvas = Canvas;
        // Labels and flying coins get separate parents, both stretched over the whole canvas.
        provider.runtimeElements = runtime.Transform;
        provider.flyingGold = flying.Transform;

        var counterObject = UiFactory.CreateElement(World, "GoldCounter", Canvas.Transform);
        GoldText = UiFactory.CreateText(World, "Value", counterObject.Transform, new Vector2(200f, 60f), "0");
        var icon = UiFactory.CreateElement(World, "GoldIcon", counterObject.Transform);
        // The icon is the coins' target; its place off the centre gives them a distance to fly.
        icon.AnchoredPosition = new Vector2(300f, 800f);
        var counter = counterObject.GameObject.AddComponent<GoldCounter>();
        counter.valueText = GoldText;
        counter.coinsTarget = icon;

        var spawner = Canvas.GameObject.AddComponent<CoinsSpawner>();
        // The limit on one burst: a battle reward of 25 gold still makes only 8 coins.
        spawner.maxCoins = 8;
        spawner.coinsRange = new Vector2(60f, 120f);
        spawner.coinTemplate = new Template("Coin", w =>
        {
            // Written when a coin is built, which can be well before it is shown, as the spawner
            // builds coins ahead.
            Built.Add(("Coin", w.Clock.Time));
            var coin = UiFactory.CreateElement(w, "Coin", null).GameObject;
            coin.AddComponent<SpawnProbe>().Spawned = () =>
            {
                // Counted before the callback runs, so a test sees 1 in CoinsSpawned while
                // handling the first coin.
                CoinsSpawned++;
                CoinSpawned?.Invoke();
            };
            return coin;
        });
        World.CreateObject("Gold").AddComponent<GoldManager>();
    }

    private void BuildCameras()
    {
        var cameraObject = World.CreateObject("Main Camera");
        Camera = cameraObject.AddComponent<Camera>();
        var defaultObject = World.CreateObject("Default View");
        defaultObject.Transform.Position = new Vector3(0f, 12f, -14f);
        DefaultView = defaultObject.AddComponent<VirtualCamera>();
        Noise = defaultObject.AddComponent<CameraNoise>();
        // No shake at rest, so an amplitude above zero means the game started one.
        Noise.AmplitudeGain = 0f;
        var fightObject = World.CreateObject("Fight View");
        FightView = fightObject.AddComponent<VirtualCamera>();
        FightView.FollowOffset = new Vector3(0f, 6f, -8f);
        // The stage opens on the default view; with the fight view off, a test can tell when the
        // game turns it on.
        FightView.Enabled = false;
        var controller = cameraObject.AddComponent<CameraController>();
        controller.mainCamera = Camera;
        controller.defaultVirtualCamera = DefaultView;
        controller.fightVirtualCamera = FightView;
    }
}

/// <summary>A boss, as the boss squad of a level.</summary>
internal sealed class TestBossSquad : EnemySquad, IBossSquad
{
}

/// <summary>The player's squad with its run-back time open to tests.</summary>
internal sealed class TestPlayerSquad : PlayerSquad
{
    /// <summary>
    /// Passes straight through to the squad's own MoveToPositionTime and keeps no copy, so both
    /// read the same value.
    /// </summary>
    public float RunBackTime
    {
        get => MoveToPositionTime;
        set => MoveToPositionTime = value;
    }
}

/// <summary>Reports each time the pool hands its copy out. The spawner builds a burst's worth of coins ahead, so in this stage every coin of a burst comes out that way.</summary>
internal sealed class SpawnProbe : Component, IReusable
{
    public Action? Spawned { get; set; }

    /// <summary>
    /// Runs on reuse only, not when the copy is first built, so coins made ahead aren't counted
    /// until they are really used. Without a callback it does nothing.
    /// </summary>
    void IReusable.OnReused() => Spawned?.Invoke();
}
