using Tarvex.Engine;

namespace Tarvex.Content.Screens;

/// <summary>Shows the level being played: its number (with the pass after the first) over its name.</summary>
public sealed class HudView : Component
{
    /// <summary>The number line's size on the first pass; later passes add "· PASS n" in a smaller size to fit the pill.</summary>
    internal const float NumberSize = 46f;
    internal const float NumberWithPassSize = 26f;

    internal Text levelText = null!;
    internal Text? nameText;

    protected override void OnActivated()
    {
        // Read at the level's opening: a win raises the saved level, but this round is still the one on screen.
        var texts = Texts.For(World);
        var pass = LevelTitle.Pass(texts);
        var number = LevelTitle.Number(texts);
        levelText.Value = pass.Length == 0 ? number : texts.Get("level.number_pass", ("number", number), ("pass", pass));
        levelText.FontSize = pass.Length == 0 ? NumberSize : NumberWithPassSize;
        if (nameText != null) nameText.Value = LevelTitle.Name(texts);
    }
}
