/*
 * Checks the boss quiz from its task pool to the battle it decides. The pool and solver tests need
 * no game; they compare stored answers with QuizSolver. The battle test uses ReachTheQuiz to ride
 * to a lone boss and wait for the BossTask, then presses an answer button and follows the fight to
 * its end.
 */
using System.Globalization;
using Tarvex.Bot;
using Tarvex.Content.Tower;
using Tarvex.Engine;
using Tarvex.Gameplay;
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
            var right = Assert.Single(task.Answers, a => a.IsCorrect);
            Assert.Equal(right.Value, QuizSolver.Solve(task.Formula));
            // Three different values mean that no wrong answer can equal the right one.
            Assert.Equal(3, task.Answers.Select(a => a.Value).Distinct().Count());
        }
    }

    /// <summary>
    /// The rows fix precedence (3 + 20 = 23), left-to-right division (12 × 2 = 24) and an optional
    /// "= ?". A quotient that is not whole, or text that is no formula, gives null.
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

    /// <summary>
    /// Returns a running game with the quiz on screen; the caller must dispose of it.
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
        // The quiz appears about one second after the bridge starts down, with a small allowance
        // for whole frames.
        Assert.InRange(game.Now - dropped, 0.99, 1.05);
        Assert.True(BattleController.Instance.IsLastEnemySquad);
        // Until an answer is given the boss is not yet the player's opponent.
        Assert.Null(game.Player.HostileSquad);
        return (game, game.World.FindFirst<BossTask>()!);
    }

    [Theory]
    [InlineData(QuizPolicy.Right, true)]
    [InlineData(QuizPolicy.Wrong, false)]
    public void The_answer_starts_the_boss_battle_and_decides_who_keeps_the_last_unit(QuizPolicy policy, bool playerWins)
    {
        var (game, task) = ReachTheQuiz();
        // Takes over disposal of the game, which a tuple would not do by itself.
        using var _ = game;
        var shown = task.AnswersTexts.Select(t => int.Parse(t.Value, CultureInfo.InvariantCulture)).ToList();
        // Sorted on both sides, so this compares the values and not their places. The index chosen
        // below is used for both the label and the answer, so those two lists must run in the same
        // order.
        Assert.Equal(shown.OrderBy(v => v), task.CurrentTask.Answers.Select(a => a.Value).OrderBy(v => v));
        Assert.Equal(task.CurrentTask.Formula, task.FormulaText.Value);

        var index = ScriptedPlayer.ChooseAnswer(task, policy);
        Assert.Equal(policy == QuizPolicy.Right, task.CurrentTask.Answers[index].IsCorrect);
        var button = task.AnswersTexts[index].GetComponentInParent<Button>()!;
        game.Input.Press(EventSystem.For(game.World).ScreenCenterOf(button.GetComponent<RectTransform>()!));
        game.Frames(1);

        var boss = game.Floors[0];
        Assert.False(task.GameObject.ActiveSelf);
        Assert.Same(boss, game.Player.HostileSquad);
        // The player has power 1 against 50, so the immortal unit, given by the answer, has to
        // outweigh the power gap for the win.
        Assert.Equal(playerWins, game.Player.HasImmortalUnit);
        Assert.Equal(!playerWins, boss.HasImmortalUnit);
        var flow = UiFlow.For(game.World);
        game.RunUntil(() => flow.History.Contains(GameState.LevelCompleteEvent) || flow.History.Contains(GameState.LevelFailEvent), 60f);
        Assert.Equal(playerWins, flow.History.Contains(GameState.LevelCompleteEvent));
    }
}
