using System.Numerics;
using Tarvex.Engine;
using Tarvex.UI;
using Tarvex.Utilities;

namespace Tarvex.Gameplay;

/// <summary>
/// Turns each fresh press of the pointer into a ray from the main camera; a hit selection area goes to the
/// mode's own action. Timing is the receivers' business: they reject taps that come at the wrong moment.
/// The same areas are offered to keys and pads as world targets: picking one goes to the same action, so a
/// refused pick says no as a refused tap does.
/// </summary>
public abstract class SquadSelector : Component, IWorldTargetSource
{
    /// <summary>The ray's reach: in effect unbounded.</summary>
    public const float MaxDistance = 2147483648f;

    internal int selectionAreaslayer = Layers.Mask(GameLayers.SelectionArea);

    protected Camera? mainCamera;

    private readonly List<SelectionArea> areas = new(16);

    protected override void OnActivated()
    {
        mainCamera = Camera.Main(World);
        Focus.For(World).AddSource(this);
    }

    protected override void OnRemoved() => Focus.For(World).RemoveSource(this);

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

    /// <summary>The areas a player may pick now, the one to start from first.</summary>
    protected abstract void CollectAreas(List<SelectionArea> into);

    public void CollectTargets(List<WorldTarget> into)
    {
        // The quiz's answers are what to pick while it shows.
        if (BossTask.Showing(World)) return;
        if (!mainCamera.IsAlive()) mainCamera = Camera.Main(World);
        if (mainCamera == null) return;
        areas.Clear();
        CollectAreas(areas);
        var events = EventSystem.For(World);
        foreach (var area in areas)
        {
            if (!area.IsAlive() || !area.GameObject.ActiveInHierarchy || area.GetComponent<Collider>() is not Collider collider) continue;
            if (ScreenRect(mainCamera, collider) is not Rect box) continue;
            // What of it shows between the HUD and the banner is what the ring goes round; none of it: not offered.
            var rect = Intersect(box, InterfaceArea.For(World).Content);
            if (rect.Width < 1 || rect.Height < 1) continue;
            // Under a card it cannot be tapped, so it is not offered either; a label over its middle leaves the rest.
            if (!AnyUncovered(events, rect)) continue;
            var picked = area;
            into.Add(new WorldTarget(area, rect, () => { if (picked.IsAlive()) SelectArea(picked); }));
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool AnyUncovered(EventSystem events, Rect rect)
    {
        for (var i = 0; i < 9; i++)
        {
            var p = new Vector2(rect.X + rect.Width * (0.2f + 0.3f * (i % 3)), rect.Y + rect.Height * (0.2f + 0.3f * (i / 3)));
            if (!events.IsPointerOverUI(p)) return true;
        }
        return false;
    }

    // The box round the collider's corners on screen; null when any is behind the camera or its centre is off screen.
    private Rect? ScreenRect(Camera camera, Collider collider)
    {
        var half = (collider is BoxCollider box ? box.Size : Vector3.One) / 2f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = collider.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(collider.Transform.TransformPoint(corner));
            if (p.Z <= 0f) return null;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        var rect = new Rect(x0, y0, x1 - x0, y1 - y0);
        var c = rect.Center;
        if (c.X < 0 || c.Y < 0 || c.X > World.Screen.Width || c.Y > World.Screen.Height) return null;
        return rect;
    }
}
