using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>
/// The mode's progress in the HUD: enemy squads cleared of the level's total, as floors in a tower level and as
/// camps on a battleground. A squad counts as cleared once it is beaten or has left the scene.
/// </summary>
public sealed class HudProgress : Component
{
    internal Text progressText = null!;

    /// <summary>The pill behind the label; hidden when the level has no enemy squads.</summary>
    internal GameObject? holder;

    // PERF: the level's squads are gathered once; the label is rebuilt only when the count changes.
    private readonly List<EnemySquad> squads = new();
    private int shownCleared = -1;
    private string key = "hud.floors";

    public int Total => squads.Count;

    public int Cleared
    {
        get
        {
            var n = 0;
            for (var i = 0; i < squads.Count; i++)
            {
                var s = squads[i];
                if (!s.IsAlive() || s.IsCleared) n++;
            }
            return n;
        }
    }

    protected override void OnActivated()
    {
        World.FindAll(squads, includeInactive: true);
        key = Tower.Exists ? "hud.floors" : "hud.camps";
        if (holder != null) holder.SetActive(squads.Count > 0);
        Refresh();
    }

    protected override void Tick() => Refresh();

    private void Refresh()
    {
        var cleared = Cleared;
        if (cleared == shownCleared) return;
        shownCleared = cleared;
        progressText.Say(key, ("cleared", cleared), ("total", squads.Count));
    }
}
