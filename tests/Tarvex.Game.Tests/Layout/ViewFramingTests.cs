/*
 * Loads real levels in a test world, lets the opening framing settle, then measures where labels
 * and units land on the screen. The first test boots a new world for each level file, picks the
 * labels that matter for its mode and hands them to Check, which compares their rectangles with
 * the window, the active HUD and the banner strips. The second rides to a tower floor and projects
 * the units of both squads through the main camera. Both gather problems in a list and assert once
 * at the end, so a failing run names them all.
 */
using System.Text.RegularExpressions;
using Tarvex.Content.Battleground;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Game.Tests.Tower;
using Tarvex.Gameplay;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Layout;

/// <summary>Every shipped level at every window shape: at the start, what the player must see is in view and clear of the HUD.</summary>
public sealed class ViewFramingTests
{
    /// <summary>
    /// Shared with the window layout tests, so a size added there is framed here too.
    /// </summary>
    public static TheoryData<int, int> Sizes => WindowLayoutTests.Sizes;

    [Trait("Category", "Slow")]
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_floor_and_camp_shows_its_label_in_view_and_clear_of_the_hud(int width, int height)
    {
        var problems = new List<string>();
        var folder = Path.Combine(Tarvex.Content.GameBoot.FindContentRoot(), "Levels");
        var files = Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // The mode is read from the raw JSON because it decides which singleton holds the
            // labels; a file without a Battleground mode counts as Tower.
            var mode = Regex.IsMatch(File.ReadAllText(file), "\"mode\"\\s*:\\s*\"Battleground\"") ? GameMode.Battleground : GameMode.Tower;
            using var game = new FramingWorld(name);
            // The window gets its size before the level starts, so the opening framing is worked
            // out for that shape.
            game.World.Screen.Resize(width, height);
            game.Begin();
            // The banner's strip and the first framing settle within the first second.
            game.RunFor(1.5f);
            var labels = new List<(string What, PowerText Label)>();
            if (mode == GameMode.Tower)
            {
                // A locked floor is judged by its lock object, an open one by its own label.
                foreach (var floor in Gameplay.Tower.Instance.Floors) labels.Add((floor.Name, floor.IsLocked ? floor.LockObject! : floor.Label));
            }
            else
            {
                // Only a spot that is both cleared and unavailable is skipped; an uncleared one
                // counts even while it can't be chosen yet.
                foreach (var spot in Gameplay.Battleground.Instance.AllEnemiesSPots.Where(s => s.IsAvailable || !s.IsCleared))
                {
                    labels.Add((spot.Name, spot is BossSpot { LockObject: { } locked } ? locked : spot.Label));
                }
            }
            labels.Add(("the army", PlayerSquad.Instance.Label));
            Check(game.World, $"{width}x{height} {name}", labels, problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(600, 1400)]
    [InlineData(540, 960)]
    [InlineData(2560, 1080)]
    public void The_fight_view_shows_both_squads_whole(int width, int height)
    {
        using var game = new FramingWorld("tower_the_gatekeeper");
        game.World.Screen.Resize(width, height);
        game.Begin();
        game.RunFor(1.5f);
        var floor = Gameplay.Tower.Instance.Floors[1];
        Elevator.Instance.TryToMoveToFloor(floor);
        // The ride, the bridge and the blend into the fight view; the squads stand face to face then.
        var rig = CameraRig.For(game.World);
        // Being live is not enough: during the blend the view is still between two cameras, and
        // the projected points would belong to neither.
        game.RunUntil(() => rig.LiveCamera == CameraController.Instance.fightVirtualCamera && !rig.IsBlending, 10f);
        game.RunFor(0.3f);
        // Without units on the floor the loop below would have no enemies to project and could
        // pass without testing them.
        Assert.NotEmpty(floor.Units);
        var camera = Camera.Main(game.World)!;
        var outside = new List<string>();
        foreach (var squad in new Squad[] { PlayerSquad.Instance, floor })
        {
            foreach (var unit in squad.Units.Where(u => u.IsAlive()))
            {
                // Two points stand for a unit's height: one at y 0 is tested at 0 and at 1.6.
                foreach (var p in new[] { unit.Transform.Position, unit.Transform.Position + new global::System.Numerics.Vector3(0, 1.6f, 0) })
                {
                    var v = camera.WorldToViewportPoint(p);
                    // The visible range is 0 to 1 on both axes, so x 1.02 is off the right edge;
                    // the depth test rejects points that are not in front of the camera.
                    if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) outside.Add($"{unit.Name} at {v}");
                }
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    private static void Check(World world, string at, List<(string What, PowerText Label)> labels, List<string> problems)
    {
        var area = InterfaceArea.For(world);
        var window = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        var hud = area.ActiveHud.ToList();
        // An empty HUD would make the overlap checks pass without comparing anything.
        Assert.NotEmpty(hud);
        var strips = area.ReservedStrips().ToList();
        foreach (var (what, label) in labels)
        {
            var r = label.ScreenRect;
            if (!InterfaceArea.Inside(r, window, 0.5f)) problems.Add($"{at}: the label of {what} {Show(r)} is not inside the window");
            foreach (var h in hud)
            {
                if (InterfaceArea.Overlaps(r, h.Rect.WorldRect)) problems.Add($"{at}: the label of {what} {Show(r)} lies under HUD '{h.Name}'");
            }
            foreach (var s in strips)
            {
                if (InterfaceArea.Overlaps(r, s)) problems.Add($"{at}: the label of {what} {Show(r)} lies under the banner");
            }
        }
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    /// <summary>A level of either mode with stand-in unit models but the real labels, whose size the framing must respect.</summary>
    private sealed class FramingWorld : TestWorld
    {
        public FramingWorld(string level)
            : base(new TestWorldOptions
            {
                Seed = 7,
                Configure = static world =>
                {
                    TowerContent.Register(world.Templates);
                    BattlegroundTemplates.Register(world.Templates);
                    var labels = world.Templates.Names.Where(n => n.StartsWith("Labels/", StringComparison.Ordinal)).ToList();
                    var real = labels.Select(n => world.Templates.TryGet(n, out var t) ? t : null).OfType<ITemplate>().ToList();
                    Assert.NotEmpty(real);
                    TestModels.Register(world);
                    // Registered last, so the real labels are the latest entry under their names.
                    foreach (var t in real) world.Templates.Register(t);
                },
            })
        {
            UseLevels(level);
        }

        public void Begin() => StartGame();
    }
}
