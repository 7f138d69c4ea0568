using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;

namespace Tarvex.UI;

/// <summary>What a badge over the world marks, as far as a player meeting it needs telling.</summary>
[Flags]
public enum BadgeMark
{
    None = 0,

    /// <summary>The tick or cross on an enemy's badge: the army can beat the squad now, or not yet.</summary>
    Odds = 1,

    /// <summary>The lock over a target that opens later.</summary>
    Lock = 2,

    /// <summary>The "!" after a number: a squad too strong when it opens, to be left for later.</summary>
    Trap = 4,

    /// <summary>The boss's skull in place of a number.</summary>
    Boss = 8,
}

/// <summary>
/// Explains each kind of badge once, the first time the player meets it: a small card near the badge says what it
/// means for a few seconds (or until the next tap), and once it has been up long enough to read, the save remembers
/// it and it never shows again. The card takes no tap, waits while a card, the quiz or a battle is up, and stands
/// only where it covers neither the army, nor a squad or what a tap on it aims at, nor a label, the HUD or the
/// banner; where no place is clear it waits, and a camera that moves it onto any of those puts it away.
/// </summary>
public sealed class BadgeHints : Component
{
    /// <summary>The save's key: one bit per <see cref="BadgeMark"/> already explained.</summary>
    public const string SeenKey = "Hints_BadgesSeen";

    internal const float ShowSeconds = 5f;
    // The level's intro ribbon holds this long; a hint waits for it, and leaves a breath between two hints.
    internal const float FirstDelay = 2.5f;
    internal const float Between = 1.5f;
    // A tap this soon after the card showed is the one the player was making anyway: it does not put it away.
    private const float TapGrace = 0.6f;
    private const float FadeSeconds = 0.2f;
    private const float LookEvery = 0.25f;
    private const float RememberAfter = 1.5f;

    /// <summary>The text key of each mark, in the order they are explained when several are new at once.</summary>
    public static readonly (BadgeMark Mark, string Key)[] Marks =
    [
        (BadgeMark.Odds, "hint.badge.odds"),
        (BadgeMark.Lock, "hint.badge.lock"),
        (BadgeMark.Trap, "hint.badge.trap"),
        (BadgeMark.Boss, "hint.badge.boss"),
    ];

    private const BadgeMark AllMarks = BadgeMark.Odds | BadgeMark.Lock | BadgeMark.Trap | BadgeMark.Boss;

    internal RectTransform card = null!;
    // One label per mark, each saying its own words from the start, so showing one builds nothing mid-play.
    internal Text[] texts = [];
    internal CanvasGroup group = null!;

    // PERF: scratch lists for the look round and the placement, reused, with room for a busy level's labels,
    // squads and tap areas from the start.
    private readonly List<PowerText> candidates = new(64);
    private readonly List<PowerText> labels = new(64);
    private readonly List<Squad> squads = new(64);
    private readonly List<Rect> clear = new(192);
    private readonly List<Rect> hudRects = new(16);
    private readonly List<SelectionArea> taps = new(64);

    private PowerText? badge;
    private BadgeMark shown;
    private float shownFor;
    private bool leaving;
    private bool remembered;
    private float wait = FirstDelay;
    private float sinceLook;

    /// <summary>The mark explained now, or <see cref="BadgeMark.None"/> while no hint shows.</summary>
    public BadgeMark Showing => group.Alpha > 0f ? shown : BadgeMark.None;

    /// <summary>The badge the hint shown now explains.</summary>
    public PowerText? Badge => Showing != BadgeMark.None ? badge : null;

    /// <summary>The hint card on screen, in pixels.</summary>
    public Rect ScreenRect => card.WorldRect;

    /// <summary>The marks the save says were explained already.</summary>
    public static BadgeMark Seen(World world) => (BadgeMark)world.Preferences.GetInt(SeenKey) & AllMarks;

    protected override void OnActivated()
    {
        group.Alpha = 0f;
        World.GetService(static _ => new Placement()).Hints = this;
    }

    protected override void OnRemoved()
    {
        if (World.FindService<Placement>() is { } placement && placement.Hints == this) placement.Hints = null;
    }

    protected override void Tick()
    {
        var dt = DeltaTime;
        if (shown != BadgeMark.None)
        {
            shownFor += dt;
            var tapped = World.Input.PrimaryPressedThisFrame && shownFor > TapGrace;
            // A battle, a card or the quiz takes the hint away at once; time and a tap let it fade.
            if (!badge.IsAlive() || !badge!.Shows || !MayShow())
            {
                PutAway();
                return;
            }
            if (!leaving && (shownFor > ShowSeconds || tapped)) leaving = true;
            if (!remembered && (shownFor >= RememberAfter || tapped)) Remember();
            group.Alpha = leaving ? MathF.Max(0f, group.Alpha - dt / FadeSeconds) : MathF.Min(1f, group.Alpha + dt / FadeSeconds);
            if (leaving && group.Alpha <= 0f) PutAway();
            return;
        }
        if (wait > 0f)
        {
            wait -= dt;
            return;
        }
        sinceLook += dt;
        if (sinceLook < LookEvery) return;
        sinceLook = 0f;
        var seen = Seen(World);
        if (seen == AllMarks || !MayShow()) return;
        var camera = Camera.Main(World);
        if (camera == null) return;
        candidates.Clear();
        World.FindAll(candidates);
        GatherClear(camera);
        foreach (var (mark, _) in Marks)
        {
            if ((seen & mark) != 0) continue;
            foreach (var label in candidates)
            {
                if (!label.GameObject.ActiveInHierarchy || !label.Shows || (label.Marks & mark) == 0 || !Place(label)) continue;
                Show(mark, label);
                return;
            }
        }
    }

    private void Show(BadgeMark mark, PowerText label)
    {
        shown = mark;
        badge = label;
        shownFor = 0f;
        leaving = false;
        remembered = false;
        for (var i = 0; i < texts.Length; i++) texts[i].Enabled = Marks[i].Mark == mark;
    }

    /// <summary>The words of the hint showing now.</summary>
    public string Said
    {
        get
        {
            foreach (var t in texts)
            {
                if (t.Enabled) return t.DisplayText;
            }
            return "";
        }
    }

    // Remembered once it has been up long enough to read (or tapped away): one put away at once by a battle that
    // starts, or a card that opens, is told again the next time its badge shows.
    private void Remember()
    {
        remembered = true;
        World.Preferences.SetInt(SeenKey, (int)(Seen(World) | shown));
    }

    private void PutAway()
    {
        group.Alpha = 0f;
        shown = BadgeMark.None;
        badge = null;
        wait = Between;
    }

    // Nothing is explained over a card, the quiz or a battle, nor before the level's own opening has passed.
    private bool MayShow()
    {
        if (!GameState.Exists || GameState.Instance.State != RoundState.InProgress) return false;
        if (BossTask.Showing(World) || Modal.TopMost(World) != null) return false;
        var player = PlayerSquad.Instance;
        return player.IsAlive() && player.HostileSquad == null && !PlayerSquad.BattleIsOn(World);
    }

    // Late, once the camera and the labels have moved for the frame: the card follows its badge, or leaves at once
    // where it would now cover something.
    private void Follow()
    {
        if (shown == BadgeMark.None) return;
        var camera = Camera.Main(World);
        if (camera != null && badge.IsAlive()) GatherClear(camera);
        if (camera == null || !badge.IsAlive() || !Place(badge!, keep: true)) PutAway();
    }

    /// <summary>
    /// Puts the card as near <paramref name="label"/> as it can stand without covering anything <see cref="GatherClear"/>
    /// found (or keeps it where it stands, if that is still clear); false where no place is.
    /// </summary>
    private bool Place(PowerText label, bool keep = false)
    {
        var parent = card.Transform.Parent;
        if (parent == null) return false;
        var area = InterfaceArea.For(World);
        var free = area.Free;
        if (keep && Fits(card.WorldRect, free)) return true;
        var b = label.ScreenRect;
        var scale = parent.LossyScale.X;
        var w = card.Size.X * scale;
        var h = card.Size.Y * scale;
        if (w > free.Width || h > free.Height) return false;
        var gap = MathF.Max(4f, 0.15f * h);
        var best = Vector2.Zero;
        var bestDistance = float.MaxValue;
        // Beside the badge first (above, below, level with it), then anywhere on a grid over the free area: the
        // nearest place that is clear wins.
        var x = Clamp(b.Center.X, free.X + w / 2, free.XMax - w / 2);
        Span<Vector2> beside =
        [
            new(x, b.YMax + gap + h / 2), new(x, b.Y - gap - h / 2),
            new(b.XMax + gap + w / 2, b.Center.Y), new(b.X - gap - w / 2, b.Center.Y),
        ];
        foreach (var c in beside) Consider(c);
        for (var iy = 0; iy < GridRows; iy++)
        {
            for (var ix = 0; ix < GridColumns; ix++)
            {
                Consider(new Vector2(
                    free.X + w / 2 + ix * (free.Width - w) / (GridColumns - 1),
                    free.Y + h / 2 + iy * (free.Height - h) / (GridRows - 1)));
            }
        }
        if (bestDistance == float.MaxValue) return false;
        var local = parent.InverseTransformPoint(new Vector3(best, 0f));
        card.AnchoredPosition = new Vector2(local.X, local.Y);
        return true;

        void Consider(Vector2 c)
        {
            var d = Vector2.DistanceSquared(c, b.Center);
            if (d >= bestDistance || !Fits(new Rect(c.X - w / 2, c.Y - h / 2, w, h), free)) return;
            best = c;
            bestDistance = d;
        }
    }

    private const int GridColumns = 7;
    private const int GridRows = 13;

    private bool Fits(Rect r, Rect free)
    {
        if (!InterfaceArea.Inside(r, free, 0f)) return false;
        foreach (var hud in hudRects)
        {
            if (InterfaceArea.Overlaps(r, hud)) return false;
        }
        foreach (var c in clear)
        {
            if (InterfaceArea.Overlaps(r, c)) return false;
        }
        return true;
    }

    // What the card must leave in sight: every label showing (its own badge too), every squad's standing units
    // (the army's among them) and every tap area.
    private void GatherClear(Camera camera)
    {
        InterfaceArea.For(World).HudRects(hudRects);
        clear.Clear();
        labels.Clear();
        World.FindAll(labels);
        foreach (var l in labels)
        {
            if (l.GameObject.ActiveInHierarchy && l.Shows) clear.Add(Grow(l.ScreenRect, 4f));
        }
        squads.Clear();
        World.FindAll(squads);
        foreach (var squad in squads)
        {
            var box = Empty;
            // PERF: by index; a foreach over the read-only list would box its enumerator every frame.
            var units = squad.Units;
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if (!unit.IsAlive() || !unit.GameObject.ActiveInHierarchy) continue;
                var p = unit.Transform.Position;
                box = Add(box, camera, p);
                box = Add(box, camera, p + new Vector3(0, UnitHeight, 0));
            }
            if (box.Width >= 0) clear.Add(Grow(box, 8f));
        }
        taps.Clear();
        World.FindAll(taps);
        foreach (var tap in taps)
        {
            if (tap.GetComponent<BoxCollider>() is not { } collider || !collider.Enabled) continue;
            var box = Empty;
            var half = collider.Size / 2;
            for (var i = 0; i < 8; i++)
            {
                var corner = collider.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                box = Add(box, camera, collider.Transform.TransformPoint(corner));
            }
            if (box.Width >= 0) clear.Add(box);
        }
    }

    private const float UnitHeight = 1.8f;
    private static readonly Rect Empty = new(0, 0, -1, -1);

    private static Rect Add(Rect box, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0) return box;
        if (box.Width < 0) return new Rect(s.X, s.Y, 0, 0);
        var x0 = MathF.Min(box.X, s.X);
        var y0 = MathF.Min(box.Y, s.Y);
        return new Rect(x0, y0, MathF.Max(box.XMax, s.X) - x0, MathF.Max(box.YMax, s.Y) - y0);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static float Clamp(float v, float min, float max) => max < min ? (min + max) / 2 : Math.Clamp(v, min, max);

    /// <summary>Runs the card's placement after the labels have moved for the frame.</summary>
    private sealed class Placement : ILateSystem
    {
        public BadgeHints? Hints;

        public int Order => LabelSpacing.LateOrder + 5;

        public void LateUpdate(World world)
        {
            if (Hints.IsAlive()) Hints!.Follow();
        }
    }
}
