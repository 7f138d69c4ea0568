using Tarvex.UI;

namespace Tarvex.Content.Tower;

/// <summary>
/// The boss quiz's questions: quick arithmetic a player can do in their head, each with three candidates of
/// which exactly one is right. The wrong ones are near misses (off by one step or a slip of the operation),
/// so the answer has to be worked out, not guessed from the look of the numbers.
/// </summary>
public static class TaskPool
{
    /// <summary>(formula, right answer, two wrong answers).</summary>
    public static readonly (string Formula, int Right, int WrongA, int WrongB)[] Entries =
    [
        ("7 × 8 = ?", 56, 54, 64),
        ("6 × 9 = ?", 54, 56, 45),
        ("12 + 19 = ?", 31, 29, 41),
        ("45 − 17 = ?", 28, 32, 38),
        ("81 ÷ 9 = ?", 9, 8, 7),
        ("3 + 4 × 5 = ?", 23, 35, 27),
        ("(3 + 4) × 5 = ?", 35, 23, 30),
        ("100 − 37 = ?", 63, 73, 67),
        ("15 × 4 = ?", 60, 45, 64),
        ("72 ÷ 8 = ?", 9, 8, 12),
        ("25 + 25 + 25 = ?", 75, 70, 85),
        ("9 × 9 − 1 = ?", 80, 81, 72),
        ("14 × 3 = ?", 42, 44, 34),
        ("56 ÷ 7 + 2 = ?", 10, 8, 12),
        ("2 × (10 − 3) = ?", 14, 17, 7),
        ("8 − 13 = ?", -5, 5, -3),
        ("0 × 99 = ?", 0, 99, 1),
        ("48 ÷ 6 = ?", 8, 7, 9),
        ("11 × 11 = ?", 121, 111, 122),
        ("33 + 48 = ?", 81, 71, 79),
        ("90 − 4 × 5 = ?", 70, 430, 80),
        ("5 × 5 + 5 = ?", 30, 50, 35),
        ("64 ÷ 4 = ?", 16, 14, 18),
        ("7 + 7 × 7 = ?", 56, 98, 49),
        ("120 ÷ 10 × 2 = ?", 24, 6, 22),
        ("13 + 27 − 9 = ?", 31, 49, 33),
    ];

    /// <summary>A fresh copy of the pool; every quiz panel shuffles its own.</summary>
    public static BossTask.Task[] Create()
    {
        var tasks = new BossTask.Task[Entries.Length];
        for (var i = 0; i < tasks.Length; i++)
        {
            var (formula, right, a, b) = Entries[i];
            tasks[i] = new BossTask.Task
            {
                formula = formula,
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
