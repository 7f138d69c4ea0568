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
    public static TheoryData<int, int> Sizes => WindowLayoutTests.Sizes;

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
            var mode = Regex.IsMatch(File.ReadAllText(file), "\"mode\"\\s*:\\s*\"Battleground\"") ? GameMode.Battleground : GameMode.Tower;
            using var game = new FramingWorld(name, mode);
            game.World.Screen.Resize(width, height);
            game.Begin();
            // The banner's strip and the first framing settle within the first second.
            game.Run(1.5f);
            var labels = new List<(string What, PowerText Label)>();
            if (mode == GameMode.Tower)
            {
                foreach (var floor in Gameplay.Tower.Instance.Floors) labels.Add((floor.Name, floor.IsLocked ? floor.LockObject! : floor.Label));
            }
            else
            {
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

    private static void Check(World world, string at, List<(string What, PowerText Label)> labels, List<string> problems)
    {
        var area = InterfaceArea.For(world);
        var window = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        var hud = area.ActiveHud.ToList();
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
    private sealed class FramingWorld(string level, GameMode mode) : LevelTestWorld("tarvex-frame-", 7, null, static world =>
        {
            world.SetAudioDevice(new RecordingAudioDevice(world.Clock));
            TowerContent.Register(world.Templates);
            BattlegroundTemplates.Register(world.Templates);
            var labels = world.Templates.Names.Where(n => n.StartsWith("Labels/", StringComparison.Ordinal)).ToList();
            var real = labels.Select(n => world.Templates.TryGet(n, out var t) ? t : null).OfType<ITemplate>().ToList();
            Assert.NotEmpty(real);
            TestModels.Register(world);
            foreach (var t in real) world.Templates.Register(t);
        }, mode, mode == GameMode.Tower ? new TowerLevelBuilder() : new BattlegroundLevelBuilder(),
        BattlegroundCoreTemplate.Template, [level])
    {
        public void Begin() => StartGame();
    }
}
