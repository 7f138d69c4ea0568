using Tarvex.Engine;

namespace Tarvex.Levels;

/// <summary>Where a level may put things: [x, z] pairs of finite numbers within reach of the map's middle.</summary>
public static class LevelPoints
{
    /// <summary>Farther than this is no level layout but a typo, and building paths out to it would never end.</summary>
    public const float MaxDistance = 1000f;

    public static void Check(float[]? point, string file, string field)
    {
        point = ContentException.NotNull(point, file, field);
        if (point.Length != 2) throw new ContentException(file, field, $"needs 2 numbers [x, z], has {point.Length}");
        if (!float.IsFinite(point[0]) || !float.IsFinite(point[1])) throw new ContentException(file, field, "must be finite numbers");
        if (MathF.Abs(point[0]) > MaxDistance || MathF.Abs(point[1]) > MaxDistance)
        {
            throw new ContentException(file, field, $"must lie within {MaxDistance} units of the middle of the level");
        }
    }
}
