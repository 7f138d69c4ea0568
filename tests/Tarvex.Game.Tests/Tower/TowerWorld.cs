using System.Numerics;
using System.Text.Json;
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Levels;
using Tarvex.Settings;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

/// <summary>
/// The real game (content files, screens, tower core, level files, settings values) in a headless world on a
/// fixed 1/60 s step, with the army and label models swapped for tiny stand-ins under the names the settings
/// and levels use, so that the tests do not hang on how the models look. Levels come from content/Levels or
/// from JSON given by the test.
/// </summary>
public sealed class TowerWorld : TestWorld
{
    public TowerWorld(params string[] levelFiles) : this(levelFiles, null)
    {
    }

    public TowerWorld(string[] levelFiles, Action<World>? beforeLevels, int seed = 3)
        : base(new TestWorldOptions
        {
            Seed = seed,
            Configure = world =>
            {
                TowerContent.Register(world.Templates);
                TestModels.Register(world);
                beforeLevels?.Invoke(world);
            },
        })
    {
        UseLevels(levelFiles);
    }

    public Gameplay.Tower Tower => Gameplay.Tower.Instance;
    public Elevator Elevator => Elevator.Instance;
    public PlayerSquad Player => PlayerSquad.Instance;
    public IReadOnlyList<TowerFloor> Floors => Tower.Floors;

    /// <summary>The start scene, the SDK's ready notice, then the game scene with the first level, one frame in.</summary>
    public TowerWorld Start()
    {
        StartGame();
        return this;
    }

    /// <summary>Taps the floor where a player would: a point of its selection collider that the camera ray reaches.</summary>
    public void Tap(TowerFloor floor) => Tap(floor.GetComponentInChildren<SelectionArea>()!.GetComponent<Collider>()!, floor.Name);

    /// <summary>Waits until the elevator accepts the next ride (bridge up, labels back).</summary>
    public void WaitUntilDocked(float limit = 60f) =>
        RunUntil(() => !Elevator.MovementIsLocked && !World.Tweens.IsTweening(Elevator.Transform), limit);
}

/// <summary>Stand-in models: one-hit melee units, plain labels, under the template names the content uses.</summary>
internal static class TestModels
{
    public static readonly AnimatorController UnitController = BuildController();

    public static void Register(World world)
    {
        var registry = world.Templates;
        var settingsFile = Path.Combine(world.Resources.ContentRoot, "Settings", "GameSettings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(settingsFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        registry.Register(Label(root.GetProperty("powerTextTemplate").GetString()!, false));
        registry.Register(Label(root.GetProperty("enemyPowerTextTemplate").GetString()!, true));
        registry.Register(Label(root.GetProperty("lockTemplate").GetString()!, false));
        foreach (var skin in root.GetProperty("skins").EnumerateArray())
        {
            registry.Register(Unit<PlayerHero>(skin.GetProperty("hero").GetString()!));
            foreach (var unit in skin.GetProperty("units").EnumerateArray()) registry.Register(Unit<PlayerUnit>(unit.GetProperty("template").GetString()!));
        }
        // The tower's own templates under whatever names the settings give them.
        foreach (var type in Enum.GetValues<UnitType>()) registry.Register(Unit<EnemyUnit>("Enemy_" + type));
        registry.Register(Unit<EnemyUnit>("Enemy_Boss"));
        // Effects and anything else the settings name that is still missing (other modes' content) as empty objects.
        foreach (var name in new[] { root.GetProperty("reviveFxTemplate").GetString()!, root.GetProperty("levelUpFxTemplate").GetString()! })
        {
            registry.Register(new Template(name, w => w.CreateObject(name)));
        }
        foreach (var property in root.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String) continue;
            var name = property.Value.GetString()!;
            if (!registry.Contains(name)) registry.Register(new Template(name, w => w.CreateObject(name)));
        }
    }

    private static Template Unit<T>(string name) where T : Unit, new() => new(name, w =>
    {
        var go = w.CreateObject(name);
        var unit = go.AddComponent<T>();
        unit.health = 1;
        unit.attackRange = 1.2f;
        unit.attackCooldown = 0.4f;
        unit.meshCenter = w.CreateObject("Mesh centre", go.Transform).Transform;
        unit.meshCenter.LocalPosition = new Vector3(0, 0.6f, 0);
        unit.projectileSpawnPlace = unit.meshCenter;
        if (unit is PlayerHero hero) hero.levels = [new PlayerHero.LevelConfiguration { health = 1 }, new PlayerHero.LevelConfiguration { health = 1 }, new PlayerHero.LevelConfiguration { health = 1 }];
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 6f;
        agent.Radius = 0.35f;
        go.AddComponent<CapsuleCollider>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = UnitController;
        var driver = go.AddComponent<UnitAnimator>();
        driver.animatorComponent = animator;
        driver.speedToStartRunning = 0.3f;
        return go;
    });

    private static Template Label(string name, bool bossIcon) => new(name, w =>
    {
        var rect = UiFactory.CreateElement(w, name, null);
        rect.GameObject.AddComponent<CanvasGroup>();
        var label = rect.GameObject.AddComponent<PowerText>();
        label.valueText = UiFactory.CreateText(w, "Value", rect.Transform, new Vector2(160, 60), "");
        if (bossIcon)
        {
            label.bossIcon = UiFactory.CreateElement(w, "Boss icon", rect.Transform).GameObject;
            label.bossIcon.SetActive(false);
        }
        return rect.GameObject;
    });

    private static AnimatorController BuildController()
    {
        var idle = AnimationClip.Create("Idle", 1f, loop: true).ToClip();
        var run = AnimationClip.Create("Run", 0.6f, loop: true).ToClip();
        var attack = AnimationClip.Create("Attack", 0.3f, loop: false).Event(0.5f, "Hit").ToClip();
        var death = AnimationClip.Create("Death", 0.3f, loop: false).ToClip();
        var b = new AnimatorControllerBuilder("Tower test unit") { DefaultState = "Idle" };
        b.AddBool("IsRunning").AddTrigger("Attack").AddTrigger("Death").AddInt("AttackVariant").AddInt("DeathVariant")
            .AddFloat("IdleOffset").AddTrigger("Idle");
        b.AddState("Idle", idle, cycleOffsetParameter: "IdleOffset").AddState("Run", run).AddState("Attack", attack).AddState("Death", death);
        b.AddTransition("Idle", "Run").WhenBool("IsRunning", true);
        b.AddTransition("Run", "Idle").WhenBool("IsRunning", false);
        b.AddAnyStateTransition("Attack", 0f).When("Attack");
        b.AddTransition("Attack", "Idle").AfterExitTime(1f);
        b.AddAnyStateTransition("Death", 0f).When("Death");
        b.AddAnyStateTransition("Idle", 0f).When("Idle");
        return b.Build();
    }
}
