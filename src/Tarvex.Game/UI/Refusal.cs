using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;

namespace Tarvex.UI;

/// <summary>
/// What a tap that cannot be obeyed gives back: the tapped thing shakes and the refusal sound plays. Nothing
/// else changes; callers refuse instead of acting, never after.
/// </summary>
public static class Refusal
{
    /// <summary>An interface element: a switched-off button, a locked slot.</summary>
    public static void Refuse(GameObject element)
    {
        Shaker.Shake(element);
        Cue();
    }

    /// <summary>A target in the world, through the label that floats over it.</summary>
    public static void Refuse(PowerText? label)
    {
        if (label.IsAlive()) label!.Shake();
        Cue();
    }

    private static void Cue()
    {
        if (SoundSystem.Exists) SoundSystem.Instance.PlayCue(SoundType.Refused);
    }
}
