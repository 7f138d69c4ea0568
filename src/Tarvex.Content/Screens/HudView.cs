using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;

namespace Tarvex.Content.Screens;

/// <summary>Shows the level being played.</summary>
public sealed class HudView : Component
{
    internal Text levelText = null!;

    protected override void OnActivated()
    {
        // The level being played; a win raises the saved level, but this round is still the one on screen.
        levelText.Value = "LEVEL " + (SavestateHolder.GetIntKey(SavestateType.Level) + 1);
    }
}
