/*
 * Measures the speed and allocation of the game's battle code without a window. Run plays a small
 * battle, a cold full-size one, further warm-ups until the time levels off, and then the one whose
 * figures it reports. Play gives every battle its own world and a new Arena, which registers
 * settings, services, interface and cameras built in code before the two squads are added. It then
 * starts the battle through BattleController and steps frames until one army has no units left.
 * The order matters: the squads and the controller rely on what the Arena constructor has set up.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Settings;
using Tarvex.UI;

namespace Tarvex.App.Bench;

/// <summary>
/// Plays a 100-against-100 melee battle headless (agents, animators, colliders, labels, the gold burst at the
/// end) at 1/60 s frames, after warm-up battles, and reports how many simulated seconds pass per wall second
/// and the managed bytes allocated per frame while both armies fight. The first full-size battle of the process
/// is reported apart, as the cold figure: it runs while the runtime is still compiling the hot code.
/// </summary>
public static class BattleBench
{
    /// <summary>
    /// The player's hundred is a roster of 99 plus the hero; see AddPlayer.
    /// </summary>
    private const int ArmySize = 100;
    private const int WarmupArmySize = 20;
    private const float FrameSeconds = GameClock.HeadlessStep;
    /// <summary>
    /// 36,000 frames, or ten simulated minutes. It stops a battle in which the armies never finish
    /// each other from hanging the bench.
    /// </summary>
    private const int FrameLimit = 60 * 600;

    // Tiered compilation promotes a hot method only after a quiet spell without new compilations, and twice (an
    // instrumented tier first), so one battle is not enough to reach the code a long session runs. Full-size
    // warm-up battles go on until one is no faster than the one before, up to this many.
    private const int MaxWarmupBattles = 8;
    /// <summary>
    /// A battle has to take less than 95% of the previous one's time to count as faster. After one
    /// of 2.0 s, 1.8 s keeps the warm-up going, while 1.9 s or more ends it.
    /// </summary>
    private const double NoLongerFaster = 0.95;

    // The first second after the battle starts (agents waking, first paths) is not counted as steady.
    private const int SettlingFrames = 60;

    /// <summary>
    /// Writes nothing until the last battle is over, so a battle that hits the frame limit throws
    /// before a partial set of figures is printed.
    /// </summary>
    public static void Run(TextWriter output)
    {
        // The small battle runs every path once (search, approach, strike, death, the end).
        Play(WarmupArmySize, out _, out _, out _);
        var coldFrames = Play(ArmySize, out var coldWall, out _, out _);
        // The cold battle counts as the first warm-up, so the loop adds between one and seven
        // more. The small battle is not in the count.
        var warmups = 1;
        var previous = coldWall;
        while (warmups < MaxWarmupBattles)
        {
            Play(ArmySize, out var wall, out _, out _);
            warmups++;
            var settled = wall.TotalSeconds >= previous.TotalSeconds * NoLongerFaster;
            // The yardstick moves on to the latest battle, so the test is whether speed is still
            // improving and not whether it beats the cold run.
            previous = wall;
            if (settled) break;
        }
        var frames = Play(ArmySize, out var timedWall, out var steadyBytes, out var steadyFrames);

        // Frames turned into game time: 1800 frames are 30 simulated seconds, and if they took 0.5
        // s of wall time the multiple is 60.
        var simulated = frames * FrameSeconds;
        output.WriteLine(Line("battle.units", 2 * ArmySize));
        output.WriteLine(Line("battle.simulated_seconds", Math.Round(simulated, 2)));
        output.WriteLine(Line("battle.warmup_battles", warmups));
        output.WriteLine(Line("battle.cold_realtime_multiple", Math.Round(coldFrames * FrameSeconds / coldWall.TotalSeconds, 1)));
        output.WriteLine(Line("battle.realtime_multiple", Math.Round(simulated / timedWall.TotalSeconds, 1)));
        // A battle finished within the settling second has no steady frames, and 0 is written in
        // place of a division by zero.
        output.WriteLine(Line("battle.bytes_per_frame", steadyFrames == 0 ? 0 : Math.Round(steadyBytes / (double)steadyFrames, 2)));
    }

    /// <summary>Plays one battle to its end; returns the frames it took.</summary>
    private static int Play(int armySize, out TimeSpan wall, out long steadyBytes, out int steadyFrames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tarvex-battle-bench");
        // The same seed for each battle gives the warm-ups and the timed run the same random
        // start, which makes their wall times comparable.
        var world = GameBoot.CreateWorld(new BootOptions { DataDir = dataDir, Seed = 11, Headless = true, ContentRoot = GameHost.FindContentRoot() });
        var arena = new Arena(world);
        var player = arena.AddPlayer(armySize);
        var enemy = arena.AddEnemy(armySize);
        // One frame runs before the battle and before the clock starts, so first-frame work on the
        // new scene stays out of the figures.
        world.RunFrame(FrameSeconds);
        // The controller is a component added by the Arena constructor, so the arena has to exist
        // by now. The call itself is neither timed nor weighed.
        BattleController.Instance.StartBattle(enemy);

        steadyBytes = 0;
        steadyFrames = 0;
        var frames = 0;
        var started = Stopwatch.GetTimestamp();
        while (player.Units.Count > 0 && enemy.Units.Count > 0 && frames < FrameLimit)
        {
            // The counter belongs to this thread, so allocations made on other threads do not show
            // up.
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(FrameSeconds);
            var after = GC.GetAllocatedBytesForCurrentThread();
            frames++;
            // The last frame builds the end of the battle (the clearing routine, coins): not a fighting frame.
            if (frames > SettlingFrames && player.Units.Count > 0 && enemy.Units.Count > 0)
            {
                steadyBytes += after - before;
                steadyFrames++;
            }
        }
        wall = Stopwatch.GetElapsedTime(started);
        // Throwing keeps an unfinished battle from being reported as a speed.
        if (frames >= FrameLimit) throw new InvalidOperationException($"The {armySize}-unit battle did not end within {FrameLimit} frames.");
        return frames;
    }

    private static string Line(string name, double value) => $"{name} {value.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The scene of a battle: the one-instance components, the templates and the two armies.</summary>
    private sealed class Arena
    {
        private readonly World world;
        /// <summary>
        /// One controller shared by the animators of both armies and the hero. As a field
        /// initialiser it is ready before the constructor makes the templates that use it.
        /// </summary>
        private readonly AnimatorController controller = UnitController();
        private readonly ITemplate footman;
        private readonly ITemplate enemyFootman;

        /// <summary>
        /// Prepares everything the squads look up. The footman template comes first because the
        /// skin refers to it, and the settings are registered before the services, interface and
        /// cameras that follow.
        /// </summary>
        public Arena(World world)
        {
            this.world = world;
            footman = UnitTemplate<PlayerUnit>("Footman");
            enemyFootman = UnitTemplate<EnemyUnit>("Enemy footman");
            // The hero is an ordinary unit body with one level added, whose health of 3 equals
            // that of the footmen.
            var hero = new Template("Hero", w =>
            {
                var go = BuildUnit<PlayerHero>(w, "Hero");
                var level = new PlayerHero.LevelConfiguration();
                level.health = 3;
                go.GetComponent<PlayerHero>()!.levels = new[] { level };
                return go;
            });

            var skin = new GameSettings.ArmySkin();
            var unitTemplates = new GameSettings.UnitTemplates();
            unitTemplates.type = UnitType.Footman;
            unitTemplates.template = footman;
            skin.hero = hero;
            skin.units = new[] { unitTemplates };
            var settings = new GameSettings();
            settings.skins = new[] { skin };
            settings.powerTextTemplate = LabelTemplate("Power label");
            settings.enemyPowerTextTemplate = LabelTemplate("Enemy power label");
            settings.powerTextOffset = new Vector3(0f, 2.5f, 0f);
            settings.rewardForBattle = 25;
            settings.shakeTime = 0.5f;
            settings.shakeStrength = 1f;
            // The loader ignores its arguments and hands back this one object, so the battle runs
            // on the values above and not on authored settings.
            world.Resources.RegisterLoader<GameSettings>((_, _) => settings);
            // The bench's own level list, so it measures the battle whatever state the authored levels are in.
            var level = new LevelsSettings.LevelConfig();
            level.gold = 50;
            var levels = new LevelsSettings();
            levels.levels = new[] { level };
            world.Resources.RegisterLoader<LevelsSettings>((_, _) => levels);

            BuildServices();
            BuildInterface();
            BuildCameras();
        }

        /// <summary>
        /// Creates the player's squad with a roster of unit types and a place for each, in contrast
        /// to AddEnemy, which builds its units straight into the squad. The size must be at least
        /// 1, since the roster is one shorter and an array cannot have a negative length.
        /// </summary>
        public PlayerSquad AddPlayer(int size)
        {
            var template = new Template("Player", w =>
            {
                var root = w.CreateObject("Player");
                var squad = root.AddComponent<PlayerSquad>();
                // Twice the figure AddEnemy gives for the same size: 200 against 100 in the full
                // battle.
                squad.power = 2 * size;
                squad.unitsParent = w.CreateObject("Units", root.Transform).Transform;
                var heroSpot = w.CreateObject("Hero spot", root.Transform).Transform;
                heroSpot.LocalPosition = new Vector3(0f, 0f, -1f);
                squad.heroSpot = heroSpot;
                squad.fightCameraTarget = w.CreateObject("Fight target", root.Transform).Transform;
                var places = w.CreateObject("Places", root.Transform).Transform;
                squad.unitPlacesParent = places;
                // One fewer than the army size, leaving the remaining unit to be the hero, who has
                // a spot of his own in front of the places.
                var roster = new UnitType[size - 1];
                for (var i = 0; i < roster.Length; i++)
                {
                    var place = w.CreateObject($"Place {i}", places).AddComponent<UnitPlace>();
                    place.unitType = UnitType.Footman;
                    // The front row is at z -3, two units behind the hero spot. For 99 places the
                    // last, index 98, is in the tenth row at x 4.55, z -14.7.
                    place.Transform.LocalPosition = Grid(i, -3f);
                }
                squad.startRoster = roster;
                return root;
            });
            return world.Instantiate(template).GetComponent<PlayerSquad>()!;
        }

        /// <summary>
        /// Creates the enemy squad 24 units up the z axis, with its footmen already standing under
        /// the units parent.
        /// </summary>
        public EnemySquad AddEnemy(int size)
        {
            var template = new Template("Enemies", w =>
            {
                var root = w.CreateObject("Enemies");
                root.Transform.Position = new Vector3(0f, 0f, 24f);
                var squad = root.AddComponent<EnemySquad>();
                squad.power = size;
                var units = w.CreateObject("Units", root.Transform).Transform;
                squad.unitsParent = units;
                for (var i = 0; i < size; i++)
                {
                    var unit = enemyFootman.Build(w);
                    unit.Transform.SetParent(units, false);
                    // Grid sends later rows towards negative z, which here would be towards the
                    // player. Flipping z puts them behind the front row instead: index 10 goes
                    // from -1.3 to 1.3, or 25.3 in the world.
                    unit.Transform.LocalPosition = Grid(i, 0f) * new Vector3(1f, 1f, -1f);
                    // Half a turn about the vertical, so the enemies face down the z axis towards
                    // the player's army.
                    unit.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                }
                return root;
            });
            return world.Instantiate(template).GetComponent<EnemySquad>()!;
        }

        // Ten abreast, 1.3 apart, rows going back from z0.
        private static Vector3 Grid(int i, float z0) => new((i % 10 - 4.5f) * 1.3f, 0f, z0 - i / 10 * 1.3f);

        private ITemplate UnitTemplate<T>(string name) where T : Unit, new() => new Template(name, w => BuildUnit<T>(w, name));

        /// <summary>
        /// Builds the body shared by footmen, enemies and the hero, so both sides fight with the
        /// same health, reach, cooldown and speed. T decides the unit component and with it the
        /// side.
        /// </summary>
        private GameObject BuildUnit<T>(World w, string name) where T : Unit, new()
        {
            var go = w.CreateObject(name);
            var unit = go.AddComponent<T>();
            unit.health = 3;
            unit.attackRange = 1.2f;
            unit.attackCooldown = 1f;
            // One child a unit's height above the feet serves as both mesh centre and projectile
            // origin, as there is no real model to take these points from.
            var center = w.CreateObject("Mesh centre", go.Transform).Transform;
            center.LocalPosition = new Vector3(0f, 1f, 0f);
            unit.meshCenter = center;
            unit.projectileSpawnPlace = center;
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 3.5f;
            agent.Radius = 0.45f;
            go.AddComponent<CapsuleCollider>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = controller;
            var driver = go.AddComponent<UnitAnimator>();
            driver.animatorComponent = animator;
            // Far below the agent's speed of 3.5, so a unit walking at full pace is well past the
            // threshold.
            driver.speedToStartRunning = 0.3f;
            return go;
        }

        /// <summary>
        /// Both power labels come from here. The root is made without a parent, and the text starts
        /// empty.
        /// </summary>
        private static ITemplate LabelTemplate(string name) => new Template(name, w =>
        {
            var rect = UiFactory.CreateElement(w, name, null);
            rect.GameObject.AddComponent<CanvasGroup>();
            var label = rect.GameObject.AddComponent<PowerText>();
            label.valueText = UiFactory.CreateText(w, "Value", rect.Transform, new Vector2(200f, 60f), "");
            return rect.GameObject;
        });

        /// <summary>
        /// Adds sound and the battle controller to one object, then makes ahead of time what would
        /// otherwise be created during the fight and be counted as frame allocation.
        /// </summary>
        private void BuildServices()
        {
            var services = world.CreateObject("Services");
            var sound = services.AddComponent<Tarvex.System.SoundSystem>();
            // One silent clip per cue: the device is the null one, so only the game's own path is measured.
            var cues = Enum.GetValues<SoundType>();
            // Sized from the enum, so a newly added cue gets a clip here without a change to the
            // bench.
            var sounds = new SoundSettings.Sound[cues.Length];
            for (var i = 0; i < cues.Length; i++)
            {
                var clip = new SoundSettings.ClipParameters();
                clip.clip = new AudioClip(cues[i].ToString(), 0.2f);
                sounds[i] = new SoundSettings.Sound();
                sounds[i].type = cues[i];
                sounds[i].clips = new[] { clip };
            }
            var soundSettings = new SoundSettings();
            soundSettings.sounds = sounds;
            sound.soundSettings = soundSettings;
            sound.source = services.AddComponent<AudioSource>();
            sound.towerMoveSource = services.AddComponent<AudioSource>();
            services.AddComponent<BattleController>();
            // The audio device is made on the first sound, and the player's volumes are read from the desktop
            // settings; both are made here, as the game makes them at its start, so the first blow of the battle
            // allocates nothing. The settings stay in memory: a bench reads and writes no player's files.
            world.GetAudioDevice();
            DesktopSettings.Use(world, null);
        }

        /// <summary>
        /// Builds the parts of the interface that a battle and its gold reward use: the canvas, the
        /// layers for runtime elements and flying gold, the counter and the coin spawner. They are
        /// needed although nothing is drawn, because their work is part of the measured frame.
        /// </summary>
        private void BuildInterface()
        {
            var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(1080f, 1920f));
            var runtime = UiFactory.CreateElement(world, "Runtime elements", canvas.Transform);
            runtime.StretchToParent();
            var flying = UiFactory.CreateElement(world, "Flying gold", canvas.Transform);
            flying.StretchToParent();
            var provider = canvas.GameObject.AddComponent<UIProvider>();
            provider.gameCanvas = canvas;
            provider.runtimeElements = runtime.Transform;
            provider.flyingGold = flying.Transform;

            var counterObject = UiFactory.CreateElement(world, "Gold counter", canvas.Transform);
            var counter = counterObject.GameObject.AddComponent<GoldCounter>();
            counter.valueText = UiFactory.CreateText(world, "Value", counterObject.Transform, new Vector2(200f, 60f), "0");
            counter.coinsTarget = UiFactory.CreateElement(world, "Gold icon", counterObject.Transform);
            var spawner = canvas.GameObject.AddComponent<CoinsSpawner>();
            // The coin is a bare element without an image. The lambda is static because it needs
            // nothing but the world it is given.
            spawner.coinTemplate = new Template("Coin", static w => UiFactory.CreateElement(w, "Coin", null).GameObject);
            // Sets the spawner's coin limit, and with it bears on how much work the reward of 25
            // gold makes at the end of the battle.
            spawner.maxCoins = 8;
            spawner.coinsRange = new Vector2(60f, 120f);
            world.CreateObject("Gold").AddComponent<GoldManager>();
        }

        private void BuildCameras()
        {
            var cameraObject = world.CreateObject("Main camera");
            var camera = cameraObject.AddComponent<Camera>();
            var defaultView = world.CreateObject("Default view");
            defaultView.Transform.Position = new Vector3(0f, 20f, -20f);
            // Aims at the point midway between the player's origin and the enemy squad at z 24.
            // The position has to be set first, as the direction is worked out from it.
            defaultView.Transform.LookAt(new Vector3(0f, 0f, 12f));
            var defaultCamera = defaultView.AddComponent<VirtualCamera>();
            defaultView.AddComponent<CameraNoise>().AmplitudeGain = 0f;
            var fightCamera = world.CreateObject("Fight view").AddComponent<VirtualCamera>();
            fightCamera.FollowOffset = new Vector3(0f, 12f, -10f);
            // Starts switched off, leaving the default view as the enabled one of the two when the
            // scene opens.
            fightCamera.Enabled = false;
            var cameras = cameraObject.AddComponent<CameraController>();
            cameras.mainCamera = camera;
            cameras.defaultVirtualCamera = defaultCamera;
            cameras.fightVirtualCamera = fightCamera;
        }

        /// <summary>
        /// Builds the state machine for the bench units from clips made in code. A bool switches
        /// between Idle and Run, while attacks and deaths are entered from any state by a trigger
        /// together with a variant number. The parameter names are matched as strings, so renaming
        /// one here breaks whatever sets it.
        /// </summary>
        private static AnimatorController UnitController()
        {
            var idle = AnimationClip.Create("Idle", 1f, loop: true).ToClip();
            var run = AnimationClip.Create("Run", 0.6f, loop: true).ToClip();
            var b = new AnimatorControllerBuilder("Bench unit") { DefaultState = "Idle" };
            b.AddBool("IsRunning").AddTrigger("Attack").AddTrigger("Death").AddInt("AttackVariant").AddInt("DeathVariant")
                .AddFloat("IdleOffset").AddTrigger("Idle");
            b.AddState("Idle", idle, cycleOffsetParameter: "IdleOffset").AddState("Run", run);
            b.AddTransition("Idle", "Run").WhenBool("IsRunning", true);
            b.AddTransition("Run", "Idle").WhenBool("IsRunning", false);
            // Makes variants 1 and 2 of both actions. The Attack trigger with AttackVariant 2
            // leads to Attack2; a variant outside 1 to 2 matches no transition, so a further
            // variant means raising this bound.
            for (var v = 1; v <= 2; v++)
            {
                b.AddState($"Attack{v}", AnimationClip.Create($"Attack{v}", 0.6f, loop: false).Event(0.5f, "Hit").ToClip());
                b.AddState($"Death{v}", AnimationClip.Create($"Death{v}", 0.8f, loop: false).ToClip());
                b.AddAnyStateTransition($"Attack{v}", 0.05f).When("Attack").WhenEquals("AttackVariant", v);
                // An attack returns to Idle when its clip has played through. The death states get
                // no such exit, so a fallen unit holds its last pose until a trigger moves it on.
                b.AddTransition($"Attack{v}", "Idle").AfterExitTime(1f);
                b.AddAnyStateTransition($"Death{v}", 0.05f).When("Death").WhenEquals("DeathVariant", v);
            }
            // Lets the Idle trigger bring a unit back from whatever state it is in, a death
            // included, with no blend time.
            b.AddAnyStateTransition("Idle", 0f).When("Idle");
            return b.Build();
        }
    }
}
