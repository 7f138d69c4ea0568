using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;

namespace Tarvex.Content.Army;

/// <summary>
/// Keeps a piece of the player's side (the badge, a flag, the ARMY shield) in the worn skin's colours: painted as
/// it comes up and again as soon as another skin is worn, which the army screen allows in the middle of a level.
/// </summary>
internal sealed class WornSkinPaint : Component
{
    internal Action<int, SkinPalette> paint = static (_, _) => { };

    /// <summary>The skin whose colours are on now; -1 before the first paint.</summary>
    public int PaintedSkin { get; private set; } = -1;

    protected override void OnActivated() => Repaint();

    // PERF: one saved-value read a frame for a handful of objects; a repaint only when the skin changes.
    protected override void Tick()
    {
        if (SavestateHolder.GetIntKey(SavestateType.Skin) != PaintedSkin) Repaint();
    }

    private void Repaint()
    {
        PaintedSkin = SavestateHolder.GetIntKey(SavestateType.Skin);
        paint(PaintedSkin, SkinColours.For(PaintedSkin));
    }
}
