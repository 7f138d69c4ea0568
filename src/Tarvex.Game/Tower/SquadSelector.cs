using Tarvex.Engine;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// Turns each fresh press of the pointer into a ray from the main camera; a hit selection area goes to the
/// mode's own action. Timing is the receivers' business: they reject taps that come at the wrong moment.
/// </summary>
public abstract class SquadSelector : Component
{
    /// <summary>The ray's reach: in effect unbounded.</summary>
    public const float MaxDistance = 2147483648f;

    internal int selectionAreaslayer = Layers.Mask(Layers.SelectionArea);

    protected Camera? mainCamera;

    protected override void OnActivated() => mainCamera = Camera.Main(World);

    protected override void Tick()
    {
        if (!Input.PrimaryPressedThisFrame) return;
        if (UIElementChecker.IsPointerOverUIObject()) return;
        // The scene's camera may come after this selector; look again until there is one.
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main(World);
        if (mainCamera == null) return;
        var ray = mainCamera.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Get(World).Raycast(ray, out var hit, MaxDistance, selectionAreaslayer)) return;
        var area = hit.Collider.GameObject.GetComponent<SelectionArea>();
        if (area != null) SelectArea(area);
    }

    protected abstract void SelectArea(SelectionArea selectedArea);
}
