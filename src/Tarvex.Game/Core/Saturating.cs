namespace Tarvex.Utilities;

/// <summary>Counts the game keeps (gold, power, levels won) stop at the ends of an int instead of wrapping round.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
