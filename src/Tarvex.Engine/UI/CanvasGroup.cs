namespace Tarvex.Engine;

/// <summary>
/// Fades and gates a whole subtree. Alpha multiplies down the hierarchy; a group that is not interactable
/// stops the buttons under it from clicking; one that does not block raycasts lets the pointer through its
/// subtree. Alpha never decides hits: a fully transparent panel still stops the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when any enabled group from here up to the root is not interactable.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
