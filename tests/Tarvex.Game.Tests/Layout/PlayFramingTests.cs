using System.Numerics;
using Tarvex.Bot;
using Tarvex.Content;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.UI;
using Xunit;
using Xunit.Abstractions;

namespace Tarvex.Game.Tests.Layout;

/// <summary>
/// The scripted player plays the whole level list at every window shape, and every half second of game time what
/// the player must see is checked against the part of the window the HUD and the banner leave free: the army, what
/// it can be sent to now, the boss, their labels, and labels among themselves.
/// </summary>
public sealed class PlayFramingTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Sizes => WindowLayoutTests.Sizes;

    private const int SampleFrames = 30;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_half_second_of_every_level_keeps_what_matters_in_the_free_area(int width, int height)
    {
        using var run = TestWorld.AppRun(seed: 1);
        var world = run.World;
        world.Screen.Resize(width, height);
        var player = new ScriptedPlayer(world) { EndScreenSeconds = 0.5f };
        GameBoot.Start(world);
        var levels = LevelsSettings.Instance.Levels.Count;
        var check = new PlayFraming(world);
        var samples = 0;
        var inGame = 0;
        for (long frame = 0; frame < (long)TestWorld.FramesPerLevelCap * levels && !player.Done; frame++)
        {
            player.BeforeFrame();
            if (player.Results.Count >= levels) break;
            world.RunFrame(TestWorld.Step);
            if (world.Scenes.ActiveSceneIndex != GameContent.GameSceneIndex) continue;
            if (++inGame % SampleFrames != 0) continue;
            if (check.Sample($"{width}x{height} level {player.Results.Count + 1} at {run.Now:0.0} s")) samples++;
        }
        output.WriteLine($"{samples} samples over {player.Results.Count} levels, {check.QuizMoments} of them during a quiz, {check.HintMoments} with a badge's hint");
        Assert.True(check.QuizMoments > 0, "no moment was checked while a quiz asked");
        // A fresh save meets every kind of badge along the campaign, and each is explained where it shows.
        Assert.True(check.HintMoments > 0, "no moment was checked while a badge's hint showed");
        Assert.Equal(BadgeMark.Odds | BadgeMark.Lock | BadgeMark.Trap | BadgeMark.Boss, BadgeHints.Seen(world));
        Assert.Equal(levels, player.Results.Count(r => r.Won));
        Assert.True(samples > levels * 20, $"only {samples} moments were checked");
        Assert.True(check.Problems.Count == 0, check.Report());
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_first_levels_hand_shows_whole_clear_of_the_banner(int width, int height)
    {
        using var run = TestWorld.AppRun(seed: 1);
        run.World.Screen.Resize(width, height);
        run.StartGame();
        run.RunFor(2.5f);
        var hint = Assert.Single(run.World.FindAll<Gameplay.UI.TapHint>());
        Assert.True(hint.IsVisible);
        var hand = hint.holder!.WorldRect;
        var window = new Rect(0, 0, width, height);
        Assert.True(InterfaceArea.Inside(hand, window, 1f), $"the hand {hand} runs out of the window");
        foreach (var strip in InterfaceArea.For(run.World).ReservedStrips())
        {
            Assert.False(InterfaceArea.Overlaps(hand, strip), $"the hand {hand} is under the banner {strip}");
        }
    }
}

/// <summary>
/// What one moment of play must show. Rectangles and points are in screen pixels; the free area is the window less
/// the banner's strip, and nothing that matters may lie under a HUD rectangle.
/// </summary>
internal sealed class PlayFraming(World world)
{
    // The first of each kind of fault is kept with how often it came again, so one fault does not bury the others.
    private readonly Dictionary<string, (string First, int Count)> problems = new();

    public IReadOnlyDictionary<string, (string First, int Count)> Problems => problems;

    /// <summary>How many of the moments checked had the quiz card up.</summary>
    public int QuizMoments { get; private set; }

    public string Report() => string.Join("\n", problems.Values.Select(p => p.Count > 1 ? $"{p.First} (and {p.Count - 1} more times)" : p.First));

    /// <summary>Checks the moment if a level is being played; false when there was nothing to check.</summary>
    public bool Sample(string at)
    {
        if (!GameState.Exists || GameState.Instance.State != RoundState.InProgress) return false;
        if (AdsSdk.For(world).Presenter is CanvasAdsPresenter { Fullscreen: { } ad } && ad.ActiveInHierarchy) return false;
        var camera = Camera.Main(world);
        if (camera == null || !PlayerSquad.Instance.IsAlive()) return false;
        var rig = CameraRig.For(world);
        // A blend between the views lasts a moment; both of its ends are checked.
        if (rig.IsBlending) return false;
        var hud = InterfaceArea.For(world).ActiveHud.Select(h => (h.Name, h.Rect.WorldRect)).ToList();
        var strips = InterfaceArea.For(world).ReservedStrips().ToList();
        var window = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        var quiz = world.FindFirst<BossTask>();
        // While the quiz asks, its card stands over the middle of the window: the boss it names must show beside it.
        var card = quiz?.GetComponentInChildren<AreaFitter>()?.GetComponent<RectTransform>()?.WorldRect;
        var ctx = new Moment(at, camera, window, hud, strips);
        var bossCtx = card is Rect c ? ctx with { Hud = [.. hud, ("the quiz card", c)] } : ctx;
        if (card != null) QuizMoments++;
        var fighting = rig.LiveCamera == CameraController.Instance.fightVirtualCamera;
        var army = PlayerSquad.Instance;
        CheckUnits(ctx, "the army", army);
        if (fighting)
        {
            if (army.HostileSquad is { } foe && foe.IsAlive()) CheckUnits(ctx, "the squad it fights", foe);
        }
        else
        {
            CheckLabel(ctx, "the army's label", army.Label);
            foreach (var (what, squad, label, tap) in Targets())
            {
                if (quiz != null && squad is not IBossSquad) continue;
                var around = squad is IBossSquad ? bossCtx : ctx;
                if (label != null) CheckLabel(around, $"{what}'s label", label);
                if (tap != null) CheckPoint(ctx, $"{what}'s tap point", tap.Transform.TransformPoint(tap.Center), "tap");
                if (squad is IBossSquad) CheckUnits(around, what, squad);
            }
        }
        CheckLabelsApart(ctx);
        CheckHint(ctx, army);
        return true;
    }

    /// <summary>How many of the moments checked had a badge's hint up.</summary>
    public int HintMoments { get; private set; }

    // A badge's hint stands clear of everything the player must see and reach: the army, every tap point, every label.
    private void CheckHint(Moment ctx, PlayerSquad army)
    {
        var hints = world.FindFirst<BadgeHints>();
        if (hints == null || hints.Showing == BadgeMark.None) return;
        HintMoments++;
        var r = hints.ScreenRect;
        var what = $"the {hints.Showing} hint";
        if (!InterfaceArea.Inside(r, ctx.Window, 0.5f)) Add(ctx, $"{what} out of the window", $"{what} {Show(r)} is not inside the window");
        foreach (var strip in ctx.Strips)
        {
            if (InterfaceArea.Overlaps(r, strip)) Add(ctx, $"{what} under the banner", $"{what} {Show(r)} is under the banner");
        }
        foreach (var (name, rect) in ctx.Hud)
        {
            if (InterfaceArea.Overlaps(r, rect)) Add(ctx, $"{what} over {name}", $"{what} {Show(r)} lies over HUD '{name}'");
        }
        foreach (var unit in army.Units)
        {
            if (!unit.IsAlive() || !unit.GameObject.ActiveInHierarchy) continue;
            foreach (var p in new[] { unit.Transform.Position, unit.Transform.Position + new Vector3(0, 1.6f, 0) })
            {
                if (Contains(r, Screen(ctx, p))) Add(ctx, $"{what} over the army", $"{what} {Show(r)} covers the army at {Screen(ctx, p)}");
            }
        }
        foreach (var (name, _, _, tap) in Targets())
        {
            if (tap != null && Contains(r, Screen(ctx, tap.Transform.TransformPoint(tap.Center)))) Add(ctx, $"{what} over a tap point", $"{what} {Show(r)} covers {name}'s tap point");
        }
        foreach (var label in world.FindAll<PowerText>().Where(Visible))
        {
            if (InterfaceArea.Overlaps(Shrink(label.ScreenRect), r)) Add(ctx, $"{what} over a label", $"{what} {Show(r)} covers the label over '{Owner(label)}'");
        }
    }

    private static Vector2 Screen(Moment ctx, Vector3 point)
    {
        var v = ctx.Camera.WorldToViewportPoint(point);
        return new Vector2(v.X * ctx.Window.Width, v.Y * ctx.Window.Height);
    }

    private IEnumerable<(string What, Squad Squad, PowerText? Label, BoxCollider? Tap)> Targets()
    {
        if (Gameplay.Tower.Exists)
        {
            foreach (var floor in Gameplay.Tower.Instance.Floors)
            {
                if (!floor.IsAlive() || floor.IsCleared) continue;
                var open = !floor.IsLocked;
                // A locked floor is no target yet, but its lock tells the player why: it must show too.
                yield return (floor.Name, floor, floor.IsLocked ? floor.LockObject : floor.Label, open ? TapArea(floor) : null);
            }
        }
        if (Gameplay.Battleground.Exists)
        {
            foreach (var spot in Gameplay.Battleground.Instance.AllEnemiesSPots)
            {
                if (!spot.IsAlive()) continue;
                var open = spot.IsAvailable && !spot.IsLocked;
                if (spot.IsCleared)
                {
                    // A beaten camp the army can walk back to is a target with no label.
                    if (open) yield return (spot.Name, spot, null, TapArea(spot));
                    continue;
                }
                var label = spot is BossSpot { LockObject: { } locked } ? locked : spot.Label;
                if (open || spot is BossSpot) yield return (spot.Name, spot, label, open ? TapArea(spot) : null);
            }
        }
    }

    private static BoxCollider? TapArea(Squad squad) => squad.GetComponentInChildren<SelectionArea>()?.GetComponent<BoxCollider>();

    private void CheckUnits(Moment ctx, string what, Squad squad)
    {
        foreach (var unit in squad.Units)
        {
            if (!unit.IsAlive() || !unit.GameObject.ActiveInHierarchy) continue;
            var p = unit.Transform.Position;
            CheckPoint(ctx, $"{what}'s feet", p, "unit");
            CheckPoint(ctx, $"{what}'s heads", p + new Vector3(0, 1.6f, 0), "unit");
        }
    }

    private void CheckPoint(Moment ctx, string what, Vector3 point, string kind)
    {
        var v = ctx.Camera.WorldToViewportPoint(point);
        var s = new Vector2(v.X * ctx.Window.Width, v.Y * ctx.Window.Height);
        if (v.Z <= 0 || !Contains(ctx.Window, s)) Add(ctx, $"{what} out of the window", $"{what} at ({s.X:0},{s.Y:0}) is out of the window");
        foreach (var strip in ctx.Strips)
        {
            if (Contains(strip, s)) Add(ctx, $"{what} under the banner", $"{what} at ({s.X:0},{s.Y:0}) is under the banner");
        }
        foreach (var (name, rect) in ctx.Hud)
        {
            if (Contains(rect, s)) Add(ctx, $"{what} under {name}", $"{what} at ({s.X:0},{s.Y:0}) is under HUD '{name}'");
        }
    }

    private void CheckLabel(Moment ctx, string what, PowerText label)
    {
        if (!Visible(label)) return;
        var r = label.ScreenRect;
        if (!InterfaceArea.Inside(r, ctx.Window, 0.5f)) Add(ctx, $"{what} out of the window", $"{what} {Show(r)} is not inside the window");
        foreach (var strip in ctx.Strips)
        {
            if (InterfaceArea.Overlaps(r, strip)) Add(ctx, $"{what} under the banner", $"{what} {Show(r)} is under the banner");
        }
        foreach (var (name, rect) in ctx.Hud)
        {
            if (InterfaceArea.Overlaps(r, rect)) Add(ctx, $"{what} under {name}", $"{what} {Show(r)} lies under HUD '{name}'");
        }
    }

    private void CheckLabelsApart(Moment ctx)
    {
        var labels = world.FindAll<PowerText>().Where(Visible).ToList();
        for (var i = 0; i < labels.Count; i++)
        {
            for (var j = i + 1; j < labels.Count; j++)
            {
                var a = labels[i].ScreenRect;
                var b = labels[j].ScreenRect;
                if (InterfaceArea.Overlaps(Shrink(a), Shrink(b)))
                {
                    Add(ctx, "labels overlap", $"labels over '{Owner(labels[i])}' {Show(a)} and '{Owner(labels[j])}' {Show(b)} overlap");
                }
            }
        }
    }

    private string Owner(PowerText label)
    {
        foreach (var squad in world.FindAll<Squad>())
        {
            if (squad.Label == label) return squad.Name;
        }
        return label.Name;
    }

    private static bool Visible(PowerText label)
    {
        if (!label.IsAlive() || !label.GameObject.ActiveInHierarchy) return false;
        var group = label.GetComponent<CanvasGroup>();
        return group == null || group.Alpha > 0.5f;
    }

    private void Add(Moment ctx, string kind, string message)
    {
        var key = ctx.At[..ctx.At.IndexOf(" at ", StringComparison.Ordinal)] + ": " + kind;
        problems[key] = problems.TryGetValue(key, out var seen) ? (seen.First, seen.Count + 1) : ($"{ctx.At}: {message}", 1);
    }

    private static bool Contains(Rect r, Vector2 p) => p.X > r.X && p.X < r.XMax && p.Y > r.Y && p.Y < r.YMax;

    // Badges that merely touch do not count as overlapping.
    private static Rect Shrink(Rect r) => new(r.X + 1, r.Y + 1, MathF.Max(0, r.Width - 2), MathF.Max(0, r.Height - 2));

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private sealed record Moment(string At, Camera Camera, Rect Window, List<(string Name, Rect Rect)> Hud, List<Rect> Strips);
}
