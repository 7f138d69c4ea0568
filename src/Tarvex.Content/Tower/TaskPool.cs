using Tarvex.UI;

namespace Tarvex.Content.Tower;

/// <summary>
/// The boss quiz's questions, in tiers that rise along the level list: one step with small numbers at first, then
/// two steps, then larger numbers where the order of operations decides, then three steps. Each has three
/// candidates of which exactly one is right; the wrong ones are near misses (off by one step, the operations
/// taken left to right, a slip of the operation), so the answer has to be worked out, not guessed from the look
/// of the numbers.
/// </summary>
public static class TaskPool
{
    /// <summary>(formula, right answer, two wrong answers, tier from 1).</summary>
    public static readonly (string Formula, int Right, int WrongA, int WrongB, int Tier)[] Entries =
    [
        ("7 × 8 = ?", 56, 54, 64, 1),
        ("6 × 9 = ?", 54, 56, 45, 1),
        ("12 + 19 = ?", 31, 29, 41, 1),
        ("45 − 17 = ?", 28, 32, 38, 1),
        ("81 ÷ 9 = ?", 9, 8, 7, 1),
        ("15 × 4 = ?", 60, 45, 64, 1),
        ("72 ÷ 8 = ?", 9, 8, 12, 1),
        ("14 × 3 = ?", 42, 44, 34, 1),
        ("64 ÷ 4 = ?", 16, 14, 18, 1),
        ("33 + 48 = ?", 81, 71, 79, 1),
        ("3 + 4 × 5 = ?", 23, 35, 27, 2),
        ("(3 + 4) × 5 = ?", 35, 23, 30, 2),
        ("9 × 9 − 1 = ?", 80, 81, 72, 2),
        ("56 ÷ 7 + 2 = ?", 10, 8, 12, 2),
        ("2 × (10 − 3) = ?", 14, 17, 7, 2),
        ("5 × 5 + 5 = ?", 30, 50, 35, 2),
        ("13 + 27 − 9 = ?", 31, 49, 33, 2),
        ("25 + 25 + 25 = ?", 75, 70, 85, 2),
        ("90 − 4 × 5 = ?", 70, 430, 80, 3),
        ("7 + 7 × 7 = ?", 56, 98, 49, 3),
        ("120 ÷ 10 × 2 = ?", 24, 6, 22, 3),
        ("150 − 12 × 6 = ?", 78, 828, 88, 3),
        ("(48 + 24) ÷ 8 = ?", 9, 51, 8, 3),
        ("16 × 25 − 99 = ?", 301, 299, 401, 3),
        ("200 − 64 ÷ 8 = ?", 192, 17, 198, 3),
        ("6 × 7 + 8 × 3 = ?", 66, 150, 76, 4),
        ("(6 + 9) × 4 − 15 = ?", 45, 21, 55, 4),
        ("100 − 6 × 7 + 8 = ?", 66, 50, 52, 4),
        ("12 × 12 − 9 × 9 = ?", 63, 1215, 73, 4),
        ("(90 − 18) ÷ 8 + 7 = ?", 16, 15, 10, 4),
        ("3 × (17 + 8) − 25 = ?", 50, 48, 60, 4),
    ];

    /// <summary>The highest tier in the pool.</summary>
    public static int TopTier => Entries.Max(static e => e.Tier);

    /// <summary>A fresh copy of the pool; every quiz panel shuffles its own and asks from its tier.</summary>
    public static BossTask.Task[] Create()
    {
        var tasks = new BossTask.Task[Entries.Length];
        for (var i = 0; i < tasks.Length; i++)
        {
            var (formula, right, a, b, tier) = Entries[i];
            tasks[i] = new BossTask.Task
            {
                formula = formula,
                tier = tier,
                // Authored with the right answer in the middle: the panel shuffles them anyway.
                answers =
                [
                    new BossTask.Answer { value = a },
                    new BossTask.Answer { value = right, isCorrect = true },
                    new BossTask.Answer { value = b },
                ],
            };
        }
        return tasks;
    }
}
