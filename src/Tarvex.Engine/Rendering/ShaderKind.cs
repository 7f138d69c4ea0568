namespace Tarvex.Engine;

/// <summary>Which of the backend's shaders draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Sun, sky ambient and fog over the material and vertex colours.</summary>
    Lit,

    /// <summary>Flat colour, no light: effects and markers.</summary>
    Unlit,

    /// <summary>Lit, and thinned above a height line near the camera's line of sight, as the material's <see cref="Material.HeightFade"/> says.</summary>
    HeightFade,
}
