using System.Globalization;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Levels;
using Tarvex.Levels.Solving;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.UI;

namespace Tarvex.Bot;

/// <summary>How the scripted player answers the boss quiz.</summary>
public enum QuizPolicy
{
    Right,
    Wrong,
}

/// <summary>One finished level as the scripted player saw it.</summary>
public readonly record struct LevelResult(int Level, GameMode Mode, bool Won, double Seconds, int Gold, int Stars = 0, int Fallen = 0, int SentIntoBattle = 0, LevelRun Run = LevelRun.Campaign)
{
    /// <summary>
    /// "level 1 Tower win time=31.52 gold=140 stars=3 fallen=4/30": stars only for a win. An endless level is
    /// "endless 12 ...", the day's challenge "daily 20270103 ...".
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{8} {0} {1} {2} time={3:F2} gold={4}{5} fallen={6}/{7}", Level, Mode, Won ? "win" : "lose", Seconds, Gold,
        Won ? " stars=" + Stars.ToString(CultureInfo.InvariantCulture) : "", Fallen, SentIntoBattle,
        Run switch { LevelRun.Endless => "endless", LevelRun.Daily => "daily", _ => "level" });
}

/// <summary>
/// Plays the game through the pointer, as a person would: it presses the screen point of what it wants
/// (a floor's selection collider projected by the main camera, the centre of a button), and the game's own
/// input path (interface hit test, then the camera ray) decides what the press does. Call
/// <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>The name of the advertising overlay's close control.</summary>
    public const string AdCloseButton = "Close ad";

    /// <summary>The name of the campaign-complete card's button, which goes on to the next pass.</summary>
    public const string PlayOnButton = "Play on";

    private readonly World world;
    private readonly List<BotStrategy> strategies;
    private readonly List<LevelResult> results = new();
    private readonly List<Button> buttons = new();
    // A level is solved once however often it is tried again.
    private readonly Dictionary<LevelFile, LevelVerdict> verdicts = new();

    private int seenLoads = -1;
    private double levelStart;
    private int levelNumber;
    private LevelRun levelRun;
    private GameMode levelMode;
    private bool inLevel;
    private bool? outcome;
    private double endedAt;
    private double readySince = -1;
    private bool answered;

    /// <summary>
    /// A player for <paramref name="world"/>. Without <paramref name="strategies"/> of its own it taps as
    /// <paramref name="policy"/> says: by default the solver's winning line of each level.
    /// </summary>
    public ScriptedPlayer(World world, QuizPolicy quiz = QuizPolicy.Right, int? levels = null, TextWriter? output = null,
        IReadOnlyList<BotStrategy>? strategies = null, BotPolicy policy = BotPolicy.Line)
    {
        this.world = world;
        Quiz = quiz;
        Levels = levels;
        Output = output;
        Policy = policy;
        // A world with no modes (a bare battle) still lends the player its aim.
        this.strategies = strategies != null ? new List<BotStrategy>(strategies)
            : LevelModeList.In(world) is { } modes ? BotStrategies.Create(modes, policy) : [];
        UiFlow.For(world).OnGameEvent.Add(OnGameEvent);
    }

    public QuizPolicy Quiz { get; }

    /// <summary>How the built-in strategies choose their taps (strategies handed in choose for themselves).</summary>
    public BotPolicy Policy { get; }

    /// <summary>The strategies in play, one per mode.</summary>
    public IReadOnlyList<BotStrategy> Strategies => strategies;

    /// <summary>Stop after this many finished levels; null plays on.</summary>
    public int? Levels { get; }

    public TextWriter? Output { get; }

    /// <summary>Game seconds that the player waits, once a choice is possible, before pressing.</summary>
    public float ThinkSeconds { get; init; } = 0.35f;

    /// <summary>Game seconds the end screen stays up before Next or Retry is pressed.</summary>
    public float EndScreenSeconds { get; init; } = 2.5f;

    public IReadOnlyList<LevelResult> Results => results;

    /// <summary>True once <see cref="Levels"/> levels have finished.</summary>
    public bool Done => Levels is int n && results.Count >= n;

    /// <summary>The world point of the last press aimed at the scene, for screenshots and tests.</summary>
    public Vector3? LastTarget { get; private set; }

    public void BeforeFrame()
    {
        if (Done) return;
        // A full-window ad covers everything; a person closes it after a glance.
        if (CloseAd()) return;
        var scenes = world.Scenes;
        if (scenes.LoadCount != seenLoads)
        {
            seenLoads = scenes.LoadCount;
            OnSceneLoaded();
            return;
        }
        if (scenes.ActiveSceneIndex != LevelLoader.GameSceneIndex)
        {
            // The start screen's button for the run the save is on, as a player carries on with what they play.
            TryPressButton(LevelRuns.Current switch { LevelRun.Endless => "Endless", LevelRun.Daily => "Daily", _ => "Play" }, 0.5);
            return;
        }
        if (!inLevel)
        {
            // Between a win and the next level only the campaign-complete card asks for a press.
            TryPressButton(PlayOnButton, 1.0);
            return;
        }
        if (outcome is bool won)
        {
            FinishLevel(won);
            return;
        }
        var task = world.FindFirst<BossTask>();
        if (task != null)
        {
            AnswerQuiz(task);
            return;
        }
        TapTarget();
    }

    private double adSeenAt = -1;

    private bool CloseAd()
    {
        var close = FindButton(AdCloseButton);
        if (close == null)
        {
            adSeenAt = -1;
            return false;
        }
        var now = world.Clock.Time;
        if (adSeenAt < 0) adSeenAt = now;
        if (now - adSeenAt >= 1.5)
        {
            adSeenAt = -1;
            Press(EventSystem.For(world).ScreenCenterOf(close.GetComponent<RectTransform>()!));
        }
        return true;
    }

    private void OnSceneLoaded()
    {
        inLevel = world.Scenes.ActiveSceneIndex == LevelLoader.GameSceneIndex;
        outcome = null;
        readySince = -1;
        answered = false;
        if (!inLevel) return;
        levelStart = world.Clock.Time;
        var settings = LevelsSettings.Instance;
        levelRun = LevelRuns.Current;
        levelNumber = levelRun switch
        {
            LevelRun.Endless => LevelRuns.EndlessLevel,
            LevelRun.Daily => LevelRuns.DateNumber(LevelRuns.DailyDate),
            _ => settings.GetCurrentLevelIndex() + 1,
        };
        settings.GetLevel(out levelMode, out var template);
        var verdict = VerdictOn(template);
        foreach (var strategy in strategies)
        {
            if (strategy.Mode == levelMode) strategy.Begin(world, verdict);
        }
    }

    private LevelVerdict? VerdictOn(ITemplate template)
    {
        if (template is not LevelTemplate { Level: var level }) return null;
        if (!verdicts.TryGetValue(level, out var verdict)) verdicts[level] = verdict = LevelSolver.Solve(level);
        return verdict;
    }

    private void OnGameEvent(string name)
    {
        if (!inLevel || outcome != null) return;
        if (name == GameState.LevelCompleteEvent) outcome = true;
        else if (name == GameState.LevelFailEvent) outcome = false;
        else return;
        endedAt = world.Clock.Time;
    }

    private void FinishLevel(bool won)
    {
        // The win screen pays the level's gold when it shows, so the balance is read once it is up.
        if (world.Clock.Time - endedAt < EndScreenSeconds) return;
        var name = won ? "Next" : "Retry";
        var button = FindButton(name);
        if (button == null) return;
        var record = RoundRecord.Exists ? RoundRecord.Instance : null;
        var result = new LevelResult(levelNumber, levelMode, won, endedAt - levelStart, SavestateHolder.GetIntKey(SavestateType.Gold),
            record?.Stars ?? 0, record?.UnitsFallen ?? 0, record?.UnitsSentIntoBattle ?? 0, levelRun);
        results.Add(result);
        Output?.WriteLine(result.ToString());
        inLevel = false;
        if (Done) return;
        Press(EventSystem.For(world).ScreenCenterOf(button.GetComponent<RectTransform>()!));
    }

    private void AnswerQuiz(BossTask task)
    {
        if (answered || !Think()) return;
        var index = ChooseAnswer(task, Quiz);
        if (index < 0) return;
        var button = task.AnswersTexts[index].GetComponentInParent<Button>();
        if (button == null || !button.IsInteractable()) return;
        answered = true;
        Press(EventSystem.For(world).ScreenCenterOf(button.GetComponent<RectTransform>()!));
    }

    /// <summary>
    /// The button to press: the one showing the formula's value (or, asked to be wrong, the first that does
    /// not). A formula it cannot read falls back on the task's own marks.
    /// </summary>
    public static int ChooseAnswer(BossTask task, QuizPolicy policy)
    {
        var labels = task.AnswersTexts;
        var solved = QuizSolver.Solve(task.FormulaText.Value);
        for (var i = 0; i < labels.Count; i++)
        {
            bool right;
            if (solved is int value)
            {
                right = int.TryParse(labels[i].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var shown) && shown == value;
            }
            else
            {
                right = task.CurrentTask.Answers[i].IsCorrect;
            }
            if (right == (policy == QuizPolicy.Right)) return i;
        }
        return -1;
    }

    private void TapTarget()
    {
        var strategy = StrategyFor(levelMode);
        if (strategy == null || !strategy.IsReadyForTap(world))
        {
            readySince = -1;
            return;
        }
        if (!Think()) return;
        var target = strategy.ChooseTarget(world);
        if (target == null) return;
        var camera = Camera.Main(world);
        if (camera == null) return;
        if (!TryAim(camera, target, out var screen, out var point)) return;
        LastTarget = point;
        readySince = -1;
        Press(screen);
    }

    // Waits ThinkSeconds of readiness before acting, so each press follows a settled screen.
    private bool Think()
    {
        var now = world.Clock.Time;
        if (readySince < 0) readySince = now;
        return now - readySince >= ThinkSeconds;
    }

    /// <summary>
    /// A screen point whose camera ray meets <paramref name="target"/> first among the selectable colliders and
    /// that no interface element covers: the collider's centre, else points spread over its box.
    /// </summary>
    public bool TryAim(Camera camera, Collider target, out Vector2 screen, out Vector3 worldPoint)
    {
        var events = EventSystem.For(world);
        var physics = Physics.Get(world);
        var size = target is BoxCollider box ? box.Size : Vector3.One * 0.5f;
        ReadOnlySpan<Vector2> spread = [new(0, 0), new(0, 0.3f), new(-0.3f, 0), new(0.3f, 0), new(0, -0.3f), new(-0.3f, 0.3f), new(0.3f, 0.3f), new(-0.3f, -0.3f), new(0.3f, -0.3f)];
        foreach (var s in spread)
        {
            var local = target.Center + new Vector3(s.X * size.X, s.Y * size.Y, 0f);
            worldPoint = target.Transform.TransformPoint(local);
            var p = camera.WorldToScreenPoint(worldPoint);
            if (p.Z <= 0f) continue;
            screen = new Vector2(p.X, p.Y);
            if (screen.X < 0 || screen.Y < 0 || screen.X > world.Screen.Width || screen.Y > world.Screen.Height) continue;
            if (events.IsPointerOverUI(screen)) continue;
            var ray = camera.ScreenPointToRay(screen);
            if (physics.Raycast(ray, out var hit, SquadSelector.MaxDistance, Layers.Mask(target.Layer)) && hit.Collider == target) return true;
        }
        screen = default;
        worldPoint = default;
        return false;
    }

    private bool TryPressButton(string name, double waitSeconds)
    {
        var button = FindButton(name);
        if (button == null)
        {
            readySince = -1;
            return false;
        }
        var now = world.Clock.Time;
        if (readySince < 0) readySince = now;
        if (now - readySince < waitSeconds) return false;
        readySince = -1;
        Press(EventSystem.For(world).ScreenCenterOf(button.GetComponent<RectTransform>()!));
        return true;
    }

    private Button? FindButton(string name)
    {
        buttons.Clear();
        world.FindAll(buttons);
        foreach (var b in buttons)
        {
            if (string.Equals(b.GameObject.Name, name, StringComparison.OrdinalIgnoreCase) && b.IsInteractable()) return b;
        }
        return null;
    }

    private BotStrategy? StrategyFor(GameMode mode)
    {
        foreach (var s in strategies)
        {
            if (s.Mode == mode) return s;
        }
        return null;
    }

    private void Press(Vector2 screen)
    {
        switch (world.Input)
        {
            case ScriptedInput scripted:
                scripted.Press(screen);
                break;
            case PointerOverrideInput overriding:
                overriding.Press(screen);
                break;
            default:
                var wrapped = new PointerOverrideInput(world.Input);
                world.Input = wrapped;
                wrapped.Press(screen);
                break;
        }
    }
}
