/*
 * Checks the army's unit templates: their components, meshes, detail levels, bounds, triangle
 * counts, animations and gear, and then whole battles between squads built from them. UnitNames
 * feeds the player and enemy template names to the per-unit theories, so a new name is tested
 * without further work. NewWorld registers the templates and must come before Spawn, which
 * resolves a name and instantiates it. ColourShares and WorstCaseTriangles measure meshes in two
 * different ways: the first counts what is drawn now, the second the heaviest look a unit could
 * have.
 */
using System.Numerics;
using Tarvex.Content.Arena;
using Tarvex.Content.Army;
using Tarvex.Content.Labels;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Spine;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Content;

public sealed class ArmyTemplateTests
{
    // The software rasteriser pays per triangle: budgets for the most a unit can show at once.
    private const int FootBudget = 300;
    /// <summary>
    /// A mounted unit has a horse to draw as well, so it is allowed more triangles than one on
    /// foot.
    /// </summary>
    private const int MountedBudget = 500;

    private static readonly string[] AttackStates = ["Attack1", "Attack2"];
    private static readonly string[] DeathStates = ["Death1", "Death2"];

    public static IEnumerable<object[]> UnitNames()
    {
        foreach (var name in ArmyTemplates.PlayerNames()) yield return [name];
        foreach (var name in ArmyTemplates.EnemyNames()) yield return [name];
    }

    /// <summary>
    /// The seed fixes the world's random choices, so a test that depends on random gear or on a
    /// fight's course repeats the same way.
    /// </summary>
    private static TestWorld NewWorld(int seed = 1)
    {
        var spine = TestWorld.WithContent(seed);
        ArmyTemplates.Register(spine.World.Templates);
        // The army's own settings: these tests are about its templates, not about the rest of the settings file.
        ArenaScene.UseArenaSettings(spine.World);
        return spine;
    }

    private static GameObject Spawn(TestWorld spine, string name) =>
        spine.World.Instantiate(spine.World.Templates.Resolve(name, "test", "unit"));

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void Unit_template_carries_what_the_fight_needs(string name)
    {
        var spine = NewWorld();
        var root = Spawn(spine, name);
        // One frame lets the new unit's components start up before they are inspected.
        spine.Frames(1);

        var unit = root.GetComponent<Unit>()!;
        Assert.NotNull(unit);
        // The name decides the expected class, tested in order: the "Hero_" prefix, then the enemy
        // prefix, and whatever is left must be a plain player unit.
        if (name.StartsWith("Hero_", StringComparison.Ordinal)) Assert.IsType<PlayerHero>(unit);
        else if (name.StartsWith(ArmyTemplates.EnemyPrefix, StringComparison.Ordinal)) Assert.IsType<EnemyUnit>(unit);
        else Assert.IsType<PlayerUnit>(unit);

        Assert.NotNull(root.GetComponent<NavAgent>());
        Assert.NotNull(root.GetComponent<CapsuleCollider>());
        var animator = root.GetComponent<Animator>()!;
        Assert.NotNull(animator.Controller);
        var driver = root.GetComponent<UnitAnimator>()!;
        Assert.Same(animator, driver.animatorComponent);
        Assert.InRange(driver.speedToStartRunning, 0.3f, 0.7f);

        Assert.InRange(unit.health, 1, 8);
        Assert.InRange(unit.attackCooldown, 0.9f, 1.6f);
        Assert.Same(root.Transform, unit.MeshCenter.Parent);
        Assert.InRange(unit.MeshCenter.Position.Y, 0.4f, 1.6f);

        // A projectile template marks a ranged unit. Its impact effect sits on the projectile,
        // while a melee unit carries the impact itself and needs a much shorter range.
        if (unit.projectileTemplate != null)
        {
            Assert.InRange(unit.attackRange, 4.5f, 6.5f);
            Assert.NotNull(unit.projectileSpawnPlace);
            var shot = spine.World.Instantiate(unit.projectileTemplate);
            var projectile = shot.GetComponent<Projectile>()!;
            Assert.True(projectile.speed > 0);
            Assert.NotNull(projectile.impactTemplate);
            Assert.NotNull(projectile.trail);
            Assert.Same(shot.Transform, projectile.trail!.Transform.Parent);
        }
        else
        {
            Assert.InRange(unit.attackRange, 1f, 2f);
            Assert.NotNull(unit.impactTemplate);
        }

        var controller = animator.Controller!;
        foreach (var state in AttackStates)
        {
            var clip = State(controller, state).Clip;
            // The hit is dealt by a clip event that names the method, so an attack clip without
            // one would swing and do no damage. The event must lie inside the clip, not on its
            // first or last moment.
            Assert.Contains(clip.Events, e => e.Method == nameof(Unit.Hit) && e.NormalizedTime > 0 && e.NormalizedTime < 1);
        }
        foreach (var state in DeathStates) Assert.False(State(controller, state).Clip.Loop, $"{state} must hold its last pose");
        // Unknown parameters or an event with no receiver show up as warnings.
        Assert.Empty(spine.Warnings);
    }

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void Copies_of_a_unit_draw_the_same_meshes_whatever_gear_they_show(string name)
    {
        var spine = NewWorld(seed: 3);
        // Two copies in one world may draw different random gear, which is why hidden parts are
        // compared as well as shown ones.
        var a = Spawn(spine, name);
        var b = Spawn(spine, name);
        spine.Frames(1);
        // Every part, shown or not, of one template is one mesh for every copy, so the renderer instances them.
        var partsA = a.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var partsB = b.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(partsA.Count, partsB.Count);
        for (var i = 0; i < partsA.Count; i++) Assert.Same(partsA[i].Mesh, partsB[i].Mesh);
        // So does every coarser level: copies far away instance as well as copies close by.
        var (levelsA, levelsB) = (a.GetComponent<LodGroup>()!, b.GetComponent<LodGroup>()!);
        // The level group must cover every renderer, since a part left out would have no coarser
        // mesh to compare below. Level 0 is the full model, already compared above, so the loop
        // starts at 1.
        Assert.Equal(partsA.Count, levelsA.PartCount);
        for (var level = 1; level < levelsA.LevelCount; level++)
        {
            for (var i = 0; i < levelsA.PartCount; i++) Assert.Same(levelsA.MeshAt(i, level), levelsB.MeshAt(i, level));
        }
    }

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void Coarser_levels_of_a_unit_keep_its_colours_on_about_the_same_share_of_it_with_fewer_triangles(string name)
    {
        var spine = NewWorld();
        var root = Spawn(spine, name);
        spine.Frames(1);
        var group = root.GetComponent<LodGroup>()!;
        // The full model is measured before Show changes the level, because ColourShares reads
        // whatever meshes are in place at the moment.
        var full = ColourShares(root, out var fullTriangles);
        for (var level = 1; level < group.LevelCount; level++)
        {
            group.Show(level);
            var coarse = ColourShares(root, out var triangles);
            // Level 1 must draw under 95% of the full count and later levels under 85%. For a
            // model of 300 triangles that means fewer than 285 and fewer than 255.
            Assert.True(triangles < fullTriangles * (level == 1 ? 0.95f : 0.85f), $"{name}: level {level} draws {triangles} of {fullTriangles} triangles");
            Assert.All(coarse.Keys, c => Assert.True(full.ContainsKey(c), $"{name}: level {level} shows {c}, which the model does not"));
            foreach (var (colour, share) in full)
            {
                // Eyes and hands leave; whatever shows as more than a sliver of the model keeps its part of it.
                if (share < ShareThatMustStay) continue;
                // A colour that has vanished reads as 0 here and so fails the lower limit below. A
                // colour with a 10% share must stay between 6% and 15%.
                var kept = coarse.GetValueOrDefault(colour);
                Assert.True(kept > share * 0.6f && kept < share * 1.5f, $"{name}: {colour} covers {kept:P1} at level {level}, {share:P1} in full");
            }
        }
    }

    /// <summary>
    /// Colours under 3% of the surface may shrink or disappear at a coarser level. Raising this
    /// number makes the test check fewer colours.
    /// </summary>
    private const float ShareThatMustStay = 0.03f;

    /// <summary>The share of the model's drawn surface in each vertex colour, as it stands now.</summary>
    private static Dictionary<Color, float> ColourShares(GameObject root, out int triangles)
    {
        var areas = new Dictionary<Color, float>();
        triangles = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            // Hidden renderers and those with another shader than Lit are left out of both the
            // areas and the triangle count, so the two describe the same surface.
            if (!r.IsDrawn || r.SharedMaterial.Shader != ShaderKind.Lit) continue;
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorldMatrix;
            triangles += mesh.TriangleCount;
            for (var i = 0; i + 2 < mesh.IndexCount; i += 3)
            {
                var (a, b, c) = (mesh.GetIndex(i), mesh.GetIndex(i + 1), mesh.GetIndex(i + 2));
                var pa = Vector3.Transform(mesh.Vertices[a], m);
                // Half the length of the cross product of two edges is the triangle's area. The
                // corners are moved to world space first, so a scaled part counts at the size it
                // is seen.
                var area = Vector3.Cross(Vector3.Transform(mesh.Vertices[b], m) - pa, Vector3.Transform(mesh.Vertices[c], m) - pa).Length() * 0.5f;
                // The whole triangle is booked under the colour of its first corner, which is
                // exact as long as its three corners share one colour.
                var colour = mesh.Colors![a];
                areas[colour] = areas.GetValueOrDefault(colour) + area;
            }
        }
        var total = areas.Values.Sum();
        // Dividing by the total makes the shares add up to 1, so levels with different surface
        // areas can be compared.
        return areas.ToDictionary(kv => kv.Key, kv => kv.Value / total);
    }

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void A_unit_s_one_bound_holds_every_part_in_every_pose(string name)
    {
        var spine = NewWorld();
        var root = Spawn(spine, name);
        spine.Frames(1);
        var group = root.GetComponent<CullGroup>()!;
        Assert.NotNull(group);
        var animator = root.GetComponent<Animator>()!;
        var parts = root.GetComponentsInChildren<MeshRenderer>();
        // Each part must belong to the unit's own group, because the group's bound stands in for
        // the bounds of its parts.
        Assert.All(parts, p => Assert.Same(group, p.Group));

        void HoldsAllFor(float seconds)
        {
            // Three frames last 0.05 s, the same as the loop's step, so the bound is sampled about
            // 20 times for each second of animation.
            for (var t = 0f; t < seconds; t += 0.05f)
            {
                spine.Frames(3);
                var box = group.WorldBounds;
                foreach (var part in parts)
                {
                    var b = part.Bounds;
                    // The part's box must lie inside the group's box on all three axes. There is
                    // no tolerance, so the bound needs some margin of its own.
                    Assert.True(b.Min.X >= box.Min.X && b.Min.Y >= box.Min.Y && b.Min.Z >= box.Min.Z &&
                        b.Max.X <= box.Max.X && b.Max.Y <= box.Max.Y && b.Max.Z <= box.Max.Z,
                        $"{name}: {part.Name} at {b.Min}..{b.Max} leaves the model's bound {box.Min}..{box.Max} in {animator.CurrentStateName}");
                }
            }
        }

        animator.SetBool("IsRunning", true);
        HoldsAllFor(1f);
        animator.SetBool("IsRunning", false);
        foreach (var variant in new[] { 1, 2 })
        {
            animator.SetInteger("AttackVariant", variant);
            animator.SetTrigger("Attack");
            HoldsAllFor(1.2f);
        }
        // Death comes last because its clip does not loop: the unit would stay in its final pose
        // and the other states would not be sampled.
        animator.SetInteger("DeathVariant", 2);
        animator.SetTrigger("Death");
        HoldsAllFor(1.5f);
    }

    [Fact]
    public void Another_skin_of_a_unit_type_has_meshes_of_its_own()
    {
        var spine = NewWorld();
        var blue = Spawn(spine, ArmyTemplates.UnitName(UnitType.Footman, ArmyTemplates.Skins[0]));
        var red = Spawn(spine, ArmyTemplates.UnitName(UnitType.Footman, ArmyTemplates.Skins[1]));
        // Takes the first shadow-casting renderer among the children as the torso, so the
        // comparison depends on the order of a template's parts.
        static Mesh Torso(GameObject unit) => unit.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.CastsShadow).Mesh!;
        Assert.NotSame(Torso(blue), Torso(red));
    }

    [Theory]
    [MemberData(nameof(UnitNames))]
    public void Unit_template_keeps_inside_its_triangle_budget(string name)
    {
        var spine = NewWorld();
        var root = Spawn(spine, name);
        // The boss gets the mounted budget by its name, whether or not it has a child called
        // "Horse".
        var mounted = root.Transform.Find("Horse") != null || name == ArmyTemplates.BossName;
        Assert.InRange(WorstCaseTriangles(root), 1, mounted ? MountedBudget : FootBudget);
    }

    [Theory]
    [InlineData("Footman_Blue", 1)]
    [InlineData("Footman_Blue", 2)]
    [InlineData("Enemy_HorsemanArcher", 1)]
    [InlineData("Enemy_HorsemanArcher", 2)]
    [InlineData("Hero_Gold", 2)]
    public void Death_ends_lying_down_holds_and_idle_stands_up_again(string name, int variant)
    {
        var spine = NewWorld();
        var root = Spawn(spine, name);
        spine.Frames(1);
        var animator = root.GetComponent<Animator>()!;
        var model = root.Transform.Find("Model")!;

        animator.SetInteger("DeathVariant", variant);
        animator.SetTrigger("Death");
        spine.RunFor(1.5f);
        Assert.Equal($"Death{variant}", animator.CurrentStateName);
        // A standing model's up axis has a y of 1 and a lying one's is near 0. The limit of 0.2
        // allows a tilt of about 12 degrees from flat, to either side.
        Assert.InRange(MathF.Abs(model.Up.Y), 0f, 0.2f);
        // The rotation is kept to show that two more seconds bring no drift and no return to
        // another state.
        var lying = model.Rotation;
        spine.RunFor(2f);
        Assert.True(MathUtil.Angle(lying, model.Rotation) < 1f, "the death pose must hold");

        animator.SetTrigger("Idle");
        spine.RunFor(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        // An up axis with a y above 0.95 is within about 18 degrees of vertical.
        Assert.True(model.Up.Y > 0.95f, "the revived unit stands upright");
    }

    [Theory]
    [InlineData(1, "Sword", "Helmet")]
    [InlineData(2, "Helmet", "Crown")]
    [InlineData(3, "Crown", "Helmet")]
    public void Hero_shows_the_gear_and_health_of_its_level(int level, string shown, string hidden)
    {
        var spine = NewWorld();
        var root = Spawn(spine, "Hero_Blue");
        var hero = root.GetComponent<PlayerHero>()!;
        // The level is set before the first frame, so the hero starts up with that level's gear
        // and health.
        hero.SetStartLevel(level);
        spine.Frames(1);

        // Levels count from 1 and the table from 0, so level 3 reads entry 2.
        Assert.Equal(ArmyTemplates.HeroHealthByLevel[level - 1], hero.health);
        Assert.True(root.Transform.Find(shown)!.GameObject.ActiveInHierarchy, $"{shown} at level {level}");
        Assert.False(root.Transform.Find(hidden)!.GameObject.ActiveInHierarchy, $"{hidden} at level {level}");
        var auras = root.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(level == 3 ? 2 : 1, auras.Count);
        Assert.Equal(level == 3, root.Transform.Find("GlowSword")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Arena_labels_show_the_powers_follow_their_squads_and_let_taps_through()
    {
        var spine = NewWorld();
        var arena = ArenaScene.Build(spine.World, 4, 3, playerPower: 12, enemyPower: 7, withBoss: true);
        spine.Frames(2);

        var labels = spine.World.FindAll<PowerText>();
        Assert.Equal(2, labels.Count);
        var player = labels.Single(l => l.Name == LabelTemplates.PowerTextName);
        var enemy = labels.Single(l => l.Name == LabelTemplates.EnemyPowerTextName);
        Assert.Equal("12", player.valueText.Value);
        Assert.Equal("7", enemy.valueText.Value);
        // The icon stays hidden even though this arena has a boss; it appears only when
        // SetBossIcon is called.
        Assert.False(enemy.bossIcon!.ActiveSelf);
        enemy.SetBossIcon();
        Assert.True(enemy.bossIcon.ActiveInHierarchy);

        // The lock label is not part of the arena, so one is made here to go through the same
        // checks as the two power labels.
        var lockLabel = spine.World.Instantiate(LabelTemplates.Lock, UIProvider.Instance.RuntimeElements);
        foreach (var label in labels.Select(l => l.GameObject).Append(lockLabel))
        {
            var rect = label.GetComponent<RectTransform>()!;
            // Both anchors at the centre mean that AnchoredPosition is measured from the middle of
            // the parent, which also makes the two labels' heights comparable at the end.
            Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMin);
            Assert.Equal(new Vector2(0.5f, 0.5f), rect.AnchorMax);
            Assert.NotNull(label.GetComponent<CanvasGroup>());
            Assert.NotNull(label.GetComponent<PowerText>()!.valueText);
            // One graphic that catches the pointer would block taps on the floor behind it, so
            // inactive ones are checked too: they may be shown later.
            Assert.All(label.GetComponentsInChildren<Graphic>(includeInactive: true), g => Assert.False(g.RaycastTarget, $"{g} catches the pointer"));
        }

        // The player's label sits over the player's squad, nearer the bottom of the screen than the enemy's.
        var camera = CameraController.Instance.MainCamera;
        var playerScreen = camera.WorldToViewportPoint(arena.Player.Transform.Position);
        Assert.InRange(playerScreen.X, 0.05f, 0.95f);
        // AnchoredPosition.Y grows upwards, so the label nearer the bottom of the screen has the
        // smaller value.
        Assert.True(player.GetComponent<RectTransform>()!.AnchoredPosition.Y < enemy.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(20, 10, false, true)]
    [InlineData(5, 30, false, false)]
    [InlineData(30, 40, true, false)]
    public void Arena_battle_ends_with_the_weaker_side_wiped_out(int playerPower, int enemyPower, bool withBoss, bool playerWins)
    {
        var spine = NewWorld(seed: 3);
        var arena = ArenaScene.Build(spine.World, 6, 5, playerPower, enemyPower, withBoss);
        spine.Frames(2);
        // Counted before the battle, because the losing squad's Units list is empty by the end.
        var enemiesAtStart = arena.Enemies.Units.Count;
        Assert.Equal(withBoss ? 6 : 5, enemiesAtStart);
        // The squad holds one unit more than the 6 asked for, just as a boss makes 6 enemies out
        // of 5.
        Assert.Equal(7, arena.Player.Units.Count);

        arena.StartBattle();
        spine.RunUntil(() => arena.IsOver, 120f);

        // The casts give both branches of the choice the common type Squad, so either side can be
        // the winner.
        var (winner, loser) = playerWins ? ((Squad)arena.Player, (Squad)arena.Enemies) : (arena.Enemies, arena.Player);
        Assert.Empty(loser.Units);
        Assert.NotEmpty(winner.Units);
        Assert.All(winner.Units, u => Assert.False(u.IsDead));
        if (playerWins)
        {
            // The clearing sequence brings the whole army back on its feet, in formation.
            spine.RunFor(3.5f);
            // Seven again means that the fallen were revived as well, not only that the survivors
            // stayed.
            Assert.Equal(7, arena.Player.Units.Count);
            Assert.All(arena.Player.Units, u => Assert.False(u.IsDead));
            Assert.Equal("Idle", arena.Player.Units[0].GetComponent<Animator>()!.CurrentStateName);
        }
        // Checked last so that it covers the whole fight, including the clearing sequence after a
        // win.
        Assert.DoesNotContain(spine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Single throws when the name is missing or appears twice, so a template with an incomplete
    /// controller fails at this point.
    /// </summary>
    private static AnimatorState State(AnimatorController controller, string name) =>
        controller.States.Single(s => s.Name == name);

    /// <summary>Triangles drawn when every varying part shows its heaviest choice.</summary>
    private static int WorstCaseTriangles(GameObject root)
    {
        // One array for each body part, holding the variants that the part can choose from.
        var groups = new List<GameObject[]>();
        var gear = root.GetComponent<GearRandomizer>();
        if (gear != null) groups.AddRange(gear.bodyParts.Select(p => p.variants));
        var hero = root.GetComponent<PlayerHero>();
        // A unit that is not a hero gets an empty list, and so adds no level gear to the sum.
        var levelParts = hero?.levels.Select(l => l.activeBodyParts).ToList() ?? new List<GameObject[]>();
        var varying = new HashSet<GameObject>(groups.SelectMany(g => g).Concat(levelParts.SelectMany(l => l)));

        // Fixed parts are those that lie under no variant and no level part. Inactive renderers
        // are included, since which ones happen to be hidden depends on the current choice.
        var fixedPart = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => !UnderAny(r.GameObject, varying))
            .Sum(Triangles);
        // A body part shows one variant at a time, so only its heaviest counts. Parts with
        // variants of 20 or 35 and of 10 or 12 triangles add 35 + 12 = 47.
        var variants = groups.Sum(g => g.Max(v => Drawn(v)));
        // A level shows all of its parts together, so they are summed, and then the heaviest level
        // is taken. The check for an empty list is needed because Max throws on one.
        var levels = levelParts.Count == 0 ? 0 : levelParts.Max(parts => parts.Sum(p => Drawn(p)));
        return fixedPart + variants + levels;
    }

    private static int Drawn(GameObject part) => part.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(Triangles);

    private static int Triangles(MeshRenderer r) => r.Mesh?.TriangleCount ?? 0;

    private static bool UnderAny(GameObject go, HashSet<GameObject> parts)
    {
        // The walk starts at the object itself and goes up to the root, so a mesh counts as
        // varying when it is a listed part or sits anywhere below one.
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (parts.Contains(t.GameObject)) return true;
        }
        return false;
    }
}
