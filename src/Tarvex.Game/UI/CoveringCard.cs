using Tarvex.Engine;

namespace Tarvex.UI;

/// <summary>
/// A card opened from another that hides the one it opens from until it closes: a taller card fitted over a shorter
/// one would show the card beneath around its edges.
/// </summary>
public abstract class CoveringCard : Component
{
    private GameObject? covered;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void OnActivated() => Refresh();

    /// <summary>Shows the card; <paramref name="covering"/> (the card it opens from) is hidden until it closes.</summary>
    public void Open(GameObject? covering = null)
    {
        covered = covering;
        covering?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
    }

    public virtual void Close()
    {
        var wasOpen = IsOpen;
        GameObject.SetActive(false);
        if (wasOpen && covered != null) covered.SetActive(true);
        covered = null;
    }

    /// <summary>Shows the settings' current values.</summary>
    protected abstract void Refresh();
}
