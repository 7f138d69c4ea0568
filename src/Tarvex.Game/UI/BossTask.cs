using System.Globalization;
using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Settings;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>
/// The quiz before the boss battle: a formula and candidate numbers in random order, drawn from the tier the
/// level's place in the list calls for, so the sums grow harder along the campaign. The first tap starts the boss
/// battle, won by the player for a right answer and by the boss for a wrong one, and closes the panel.
/// </summary>
public sealed class BossTask : Component
{
    internal Task[] tasksPool = [];
    internal Text formulaText = null!;
    internal Text[] answersTexts = new Text[3];

    private int currentTaskIndex;

    /// <summary>The task on screen (after set-up).</summary>
    public Task CurrentTask => tasksPool[currentTaskIndex];

    public IReadOnlyList<Text> AnswersTexts => answersTexts;

    public Text FormulaText => formulaText;

    /// <summary>Whether a quiz is on screen.</summary>
    public static bool Showing(World world) => world.FindFirst<BossTask>() != null;

    protected override void OnActivated()
    {
        // The thinking is the tense part: the boss's music starts with the question.
        MusicPlayer.For(World)?.EnterBoss();
        // The panel is a fresh copy of its template, so shuffling changes only this showing's pool.
        tasksPool.Shuffle();
        var levels = LevelsSettings.Instance;
        currentTaskIndex = Pick(tasksPool, TierFor(levels.GetCurrentLevelIndex(), levels.Levels.Count, levels.GetCurrentPass(), TopTier(tasksPool)));
        var task = tasksPool[currentTaskIndex];
        formulaText.Value = task.Formula;
        task.answers.Shuffle();
        for (var i = 0; i < answersTexts.Length; i++)
        {
            answersTexts[i].Value = task.answers[i].Value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The tier asked at the level of <paramref name="levelIndex"/> in a list of <paramref name="levelCount"/>: the
    /// tiers share the list in equal runs, from the first up; passes after the first ask the top tier throughout.
    /// </summary>
    public static int TierFor(int levelIndex, int levelCount, int pass, int topTier)
    {
        if (topTier <= 1) return 1;
        if (pass > 1) return topTier;
        var share = (long)Math.Clamp(levelIndex, 0, Math.Max(0, levelCount - 1)) * topTier / Math.Max(1, levelCount);
        return (int)Math.Clamp(1 + share, 1, topTier);
    }

    private static int TopTier(Task[] pool)
    {
        var top = 1;
        foreach (var t in pool) top = Math.Max(top, t.Tier);
        return top;
    }

    // The first task of the tier in the shuffled pool; a pool with none there asks the hardest it has below it.
    private static int Pick(Task[] pool, int tier)
    {
        var best = -1;
        for (var i = 0; i < pool.Length; i++)
        {
            if (pool[i].Tier == tier) return i;
            if (pool[i].Tier < tier && (best < 0 || pool[i].Tier > pool[best].Tier)) best = i;
        }
        return Math.Max(0, best);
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
        internal int tier = 1;
        internal Answer[] answers = [new(), new(), new()];

        public string Formula => formula;

        /// <summary>How hard the task is, from 1: the quiz asks harder tiers later in the level list.</summary>
        public int Tier => tier;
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
