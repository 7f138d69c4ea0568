using Tarvex.Engine;

namespace Tarvex.Utilities;

public static class IListExtensions
{
    /// <summary>Forward Fisher–Yates with the world's random numbers; fewer than two elements draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        var n = ts.Count;
        if (n < 2) return;
        var random = World.Current.Random;
        for (var i = 0; i < n - 1; i++)
        {
            var j = random.Range(i, n);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }
}
