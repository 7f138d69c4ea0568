using System.Globalization;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>
/// The quiz before the boss battle: a formula and candidate numbers in random order. The first tap starts the
/// boss battle, won by the player for a right answer and by the boss for a wrong one, and closes the panel.
/// </summary>
public sealed class BossTask : Component
{
    internal Task[] tasksPool = [];
    internal Text formulaText = null!;
    internal Text[] answersTexts = new Text[3];

    // Stays 0: the task shown is always the first of the pool once the pool has been shuffled.
    private readonly int currentTaskIndex = 0;

    /// <summary>The task on screen (after set-up).</summary>
    public Task CurrentTask => tasksPool[currentTaskIndex];

    public IReadOnlyList<Text> AnswersTexts => answersTexts;

    public Text FormulaText => formulaText;

    protected override void OnActivated()
    {
        // The panel is a fresh copy of its template, so shuffling changes only this showing's pool.
        tasksPool.Shuffle();
        var task = tasksPool[0];
        formulaText.Value = task.Formula;
        task.answers.Shuffle();
        for (var i = 0; i < answersTexts.Length; i++)
        {
            answersTexts[i].Value = task.answers[i].Value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The handler of answer button <paramref name="answerIndex"/>, counting from 0 in label order.</summary>
    public void ClickOnAnswer(int answerIndex)
    {
        var answerIsCorrect = tasksPool[currentTaskIndex].answers[answerIndex].IsCorrect;
        BattleController.Instance.StartBossBattle(answerIsCorrect);
        GameObject.SetActive(false);
    }

    /// <summary>One question: a formula and its candidate answers.</summary>
    public sealed class Task
    {
        internal string formula = "";
        internal Answer[] answers = [new(), new(), new()];

        public string Formula => formula;
        public IReadOnlyList<Answer> Answers => answers;
    }

    /// <summary>A candidate number and whether choosing it is right.</summary>
    public sealed class Answer
    {
        internal int value;
        internal bool isCorrect;

        public int Value => value;
        public bool IsCorrect => isCorrect;
    }
}
