namespace Tarvex.Engine;

/// <summary>
/// How a <see cref="ShaderKind.HeightFade"/> material thins itself: fragments above a horizontal line (after
/// <see cref="Margin"/>, over a soft <see cref="Band"/>) and near the camera's line of sight (fully within
/// <see cref="InnerRadius"/>, not at all beyond <see cref="OuterRadius"/>) are dropped by an ordered dither, so
/// whatever stands behind the surface stays visible while the rest of it stays solid. The surface stays in the
/// opaque pass and keeps writing depth. The line's world height is <see cref="LineScale"/> times the material's
/// float property <see cref="LineProperty"/>; while that property is unset nothing fades. Lengths are world units.
/// </summary>
public sealed record HeightFade(int LineProperty, float LineScale, float Margin, float Band, float InnerRadius, float OuterRadius)
{
    /// <summary>The line's world height on <paramref name="material"/>, or null while the material does not set it.</summary>
    public float? LineHeight(Material material) =>
        material.TryGetFloat(LineProperty, out var value) ? LineScale * value : null;
}
