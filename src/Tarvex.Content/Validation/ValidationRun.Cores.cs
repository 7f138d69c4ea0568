using Tarvex.Engine;
using Tarvex.Gameplay;
using Tarvex.Gameplay.Units;
using Tarvex.Levels;
using Tarvex.UI;

namespace Tarvex.Content.Validation;

internal sealed partial class ValidationRun
{
    /// <summary>
    /// Builds a mode core as the level loader does and checks what its components divide by or rely on: the
    /// one-instance components the mode's levels reach, the formation, the elevator's fade heights, the coin burst.
    /// </summary>
    private void CheckCore(ITemplate core, LevelMode mode, string display)
    {
        var field = mode.CoreField;
        var w = NewWorld();
        try
        {
            w.Instantiate(core);
        }
        catch (Exception e)
        {
            Add(display, field, $"building '{core.Name}' failed: {e.Message}");
            return;
        }
        // A core may put its canvas beside its root, so the search covers everything the instantiation made.
        var squad = w.FindFirst<PlayerSquad>(includeInactive: true);
        if (squad == null) Add(display, field, $"'{core.Name}' holds no player squad");
        else if (squad.unitPlacesParent == null || squad.unitPlacesParent.GameObject.GetComponentInChildren<UnitPlace>() == null) Add(display, field, $"the army in '{core.Name}' has no formation places");

        Require<BattleController>(w, core, display, field);
        Require<CameraController>(w, core, display, field);
        Require<UIProvider>(w, core, display, field);
        Require<GoldManager>(w, core, display, field);
        Require<GoldCounter>(w, core, display, field);
        var coins = Require<CoinsSpawner>(w, core, display, field);
        if (coins != null)
        {
            if (coins.maxCoins < 1) Add(display, field, $"the coin burst of '{core.Name}' needs maxCoins of at least 1, has {coins.maxCoins}");
            if (coins.coinTemplate == null) Add(display, field, $"the coin burst of '{core.Name}' has no coin template");
        }
        mode.CheckCore(w, core, new Collector(this, display));
    }

    private T? Require<T>(World w, ITemplate core, string display, string field) where T : Component
    {
        var found = w.FindFirst<T>(includeInactive: true);
        if (found == null) Add(display, field, $"'{core.Name}' holds no {typeof(T).Name}, which its levels rely on");
        return found;
    }
}
