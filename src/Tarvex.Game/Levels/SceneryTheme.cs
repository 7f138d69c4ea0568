namespace Tarvex.Levels;

/// <summary>The look of a battleground's scenery, chosen in its level file.</summary>
public enum SceneryTheme
{
    Meadow = 0,
    Snow = 1,
    Autumn = 2,
}
