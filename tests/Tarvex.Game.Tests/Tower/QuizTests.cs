/*
 * Covers the boss quiz from its task pool to the battle it decides. The first tests work on plain
 * data: the pool, the solver and the tiers. The campaign test then creates a quiz panel for the
 * boss levels in turn and compares their tiers, while the last one plays a tower up to the quiz
 * through ReachTheQuiz, presses an answer and follows the battle to its end. Operations is the
 * shared measure of how hard a formula is.
 */
using System.Globalization;
using Tarvex.Bot;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.UI;
using Xunit;

namespace Tarvex.Game.Tests.Tower;

public sealed class QuizTests
{
    [Fact]
    public void Every_task_has_exactly_one_right_answer_and_it_is_what_the_formula_makes()
    {
        var pool = TaskPool.Create();
        Assert.True(pool.Length >= 20);
        Assert.Equal(pool.Length, pool.Select(t => t.Formula).Distinct().Count());
        foreach (var task in pool)
        {
            Assert.Equal(3, task.Answers.Count);
            // Single fails on no match as well as on two, so this covers both a task without a
            // right answer and one with several.
            var right = Assert.Single(task.Answers, a => a.IsCorrect);
            Assert.Equal(right.Value, QuizSolver.Solve(task.Formula));
            Assert.Equal(3, task.Answers.Select(a => a.Value).Distinct().Count());
        }
    }

    /// <summary>
    /// The rows fix the rules of the arithmetic. Multiplication goes before addition (3 + 20 = 23),
    /// equal ranks run left to right (12 × 2 = 24, not 120 ÷ 20 = 6), and the "= ?" may be missing.
    /// A division that leaves a remainder, or text that is no formula, gives null.
    /// </summary>
    [Theory]
    [InlineData("7 × 8 = ?", 56)]
    [InlineData("3 + 4 × 5 = ?", 23)]
    [InlineData("(3 + 4) × 5", 35)]
    [InlineData("8 − 13 = ?", -5)]
    [InlineData("120 ÷ 10 × 2 = ?", 24)]
    [InlineData("7 ÷ 2 = ?", null)]
    [InlineData("seven", null)]
    public void The_solver_reads_the_quiz_arithmetic(string formula, int? value) => Assert.Equal(value, QuizSolver.Solve(formula));

    [Fact]
    public void The_quiz_grows_harder_boss_by_boss_along_the_campaign()
    {
        using var game = TestWorld.AppRun(seed: 3);
        game.StartGame();
        var levels = Settings.LevelsSettings.Instance.Levels;
        var folder = Path.Combine(Tarvex.Content.GameBoot.FindContentRoot(), "Levels");
        var asked = new List<(int Level, int Tier, string Formula)>();
        for (var i = 0; i < levels.Count; i++)
        {
            var file = Path.Combine(folder, levels[i].Template.Name["Levels/".Length..] + ".json");
            // The search runs on the raw text, so a level counts as a boss level when its file
            // holds this exact spelling, space included.
            if (!File.ReadAllText(file).Contains("\"boss\": true", StringComparison.Ordinal)) continue;
            // The saved index has to be in place before the panel is created, so that the task is
            // picked for level i. The index counts from 0, while the list below reports levels
            // from 1.
            Tarvex.System.SavestateHolder.SetIntKey(Enums.SavestateType.Level, i);
            var panel = game.World.Instantiate(BossTaskTemplate.Template, UIProvider.Instance.RuntimeElements);
            game.Frames(1);
            var task = panel.GetComponent<BossTask>()!;
            asked.Add((i + 1, task.CurrentTask.Tier, task.FormulaText.Value));
            // The panel is removed at once, so the next level starts without the previous quiz in
            // the world.
            game.World.DestroyImmediate(panel);
        }
        var shown = string.Join(", ", asked.Select(a => $"level {a.Level}: {a.Formula} (tier {a.Tier})"));
        Assert.True(asked.Count >= 6, shown);
        // Equal tiers in a row are allowed; a step down is not.
        for (var i = 1; i < asked.Count; i++) Assert.True(asked[i].Tier >= asked[i - 1].Tier, shown);
        Assert.Equal(1, asked[0].Tier);
        Assert.Equal(TaskPool.TopTier, asked[^1].Tier);
        // One step at first, three at the end: the operations in the formula are counted.
        Assert.Equal(1, Operations(asked[0].Formula));
        Assert.True(Operations(asked[^1].Formula) >= 3, shown);
        // A second pass asks the hardest tier from its first boss.
        Assert.Equal(TaskPool.TopTier, BossTask.TierFor(0, levels.Count, pass: 2, TaskPool.TopTier));
    }

    [Fact]
    public void Every_tier_has_tasks_and_higher_tiers_take_more_working_out()
    {
        var byTier = TaskPool.Create().GroupBy(t => t.Tier).OrderBy(g => g.Key).ToList();
        Assert.Equal(Enumerable.Range(1, TaskPool.TopTier), byTier.Select(g => g.Key));
        Assert.All(byTier, g => Assert.True(g.Count() >= 3, $"tier {g.Key} has {g.Count()} tasks"));
        Assert.All(byTier[0], t => Assert.Equal(1, Operations(t.Formula)));
        Assert.All(byTier[^1], t => Assert.True(Operations(t.Formula) >= 3, t.Formula));
    }

    /// <summary>
    /// Counts signs in the text, with both the typographic minus and the plain hyphen. "3 + 4 × 5 =
    /// ?" gives 2; brackets and the equals sign add nothing.
    /// </summary>
    private static int Operations(string formula) => formula.Count(c => c is '+' or '−' or '×' or '÷' or '-');

    /// <summary>
    /// Brings a player of power 1 to a lone boss of power 50 and stops when the quiz is on screen.
    /// The caller takes over the returned world and must dispose it.
    /// </summary>
    private static (TowerWorld Game, BossTask Task) ReachTheQuiz()
    {
        // A boss alone in its tower is open from the start.
        var game = new TowerWorld(Towers.Level("B", playerPower: 1, powers: [50])).Start();
        Assert.False(game.Floors[0].IsLocked);
        game.Tap(game.Floors[0]);
        game.RunUntil(() => game.Elevator.MovementIsLocked);
        var dropped = game.Now;
        game.RunUntil(() => game.World.FindFirst<BossTask>() != null, 5f);
        // The quiz comes up about one second of game time after the elevator locks its movement.
        Assert.InRange(game.Now - dropped, 0.99, 1.05);
        Assert.True(BattleController.Instance.IsLastEnemySquad);
        // The battle has not begun: the boss becomes the hostile squad once an answer is pressed.
        Assert.Null(game.Player.HostileSquad);
        return (game, game.World.FindFirst<BossTask>()!);
    }

    [Theory]
    [InlineData(QuizPolicy.Right, true)]
    [InlineData(QuizPolicy.Wrong, false)]
    public void The_answer_starts_the_boss_battle_and_decides_who_keeps_the_last_unit(QuizPolicy policy, bool playerWins)
    {
        var (game, task) = ReachTheQuiz();
        using var _ = game;
        var shown = task.AnswersTexts.Select(t => int.Parse(t.Value, CultureInfo.InvariantCulture)).ToList();
        // Both sides are sorted, so this compares the set of values and leaves their order on the
        // buttons open.
        Assert.Equal(shown.OrderBy(v => v), task.CurrentTask.Answers.Select(a => a.Value).OrderBy(v => v));
        Assert.Equal(task.CurrentTask.Formula, task.FormulaText.Value);

        var index = ScriptedPlayer.ChooseAnswer(task, policy);
        // One index is used for the shown texts and for the task's answers, so the two lists must
        // run in the same order.
        Assert.Equal(policy == QuizPolicy.Right, task.CurrentTask.Answers[index].IsCorrect);
        var button = task.AnswersTexts[index].GetComponentInParent<Button>()!;
        // The press goes through the screen position of the button, so the input path is tested
        // along with the answer.
        game.Input.Press(EventSystem.For(game.World).ScreenCenterOf(button.GetComponent<RectTransform>()!));
        game.Frames(1);

        var boss = game.Floors[0];
        Assert.False(task.GameObject.ActiveSelf);
        Assert.Same(boss, game.Player.HostileSquad);
        Assert.Equal(playerWins, game.Player.HasImmortalUnit);
        Assert.Equal(!playerWins, boss.HasImmortalUnit);
        var flow = UiFlow.For(game.World);
        // On a wrong answer this stops as soon as the player has no units left, ahead of the
        // defeat event, so that the wait between the two can be timed below.
        game.RunUntil(() => flow.History.Contains(GameState.LevelCompleteEvent) || flow.History.Contains(GameState.LevelFailEvent) || game.Player.Units.Count == 0, 60f);
        if (!playerWins)
        {
            // The boss has its win: it hops where it stands, and only then does the defeat come up.
            var bossUnit = boss.Units.First(u => !u.IsDead);
            var standing = bossUnit.Transform.Position.Y;
            var highest = standing;
            var fell = game.Now;
            // The height is sampled frame by frame because a hop is over before the defeat shows.
            // The five second limit ends the loop if no defeat comes.
            while (!flow.History.Contains(GameState.LevelFailEvent) && game.Now - fell < 5)
            {
                game.Frames(1);
                highest = MathF.Max(highest, bossUnit.Transform.Position.Y);
            }
            Assert.True(highest > standing + 0.3f, $"the boss stood still ({standing:0.00} to {highest:0.00})");
            Assert.InRange(game.Now - fell, Squad.CheerSeconds - 0.1, Squad.CheerSeconds + 0.2);
            Assert.False(bossUnit.IsDead);
        }
        game.RunUntil(() => flow.History.Contains(GameState.LevelCompleteEvent) || flow.History.Contains(GameState.LevelFailEvent), 60f);
        Assert.Equal(playerWins, flow.History.Contains(GameState.LevelCompleteEvent));
    }
}
