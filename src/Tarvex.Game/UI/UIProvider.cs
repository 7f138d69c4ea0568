using Tarvex.Engine;
using Tarvex.Utilities;

namespace Tarvex.UI;

/// <summary>Hands out the game canvas and the layers under which run-time interface elements are created.</summary>
public class UIProvider : Singleton<UIProvider>
{
    internal Canvas gameCanvas = null!;
    internal Transform runtimeElements = null!;
    internal Transform flyingGold = null!;

    public Canvas GameCanvas => gameCanvas;

    /// <summary>Power labels, lock labels and the boss task panel live here.</summary>
    public Transform RuntimeElements => runtimeElements;

    /// <summary>Flying coins live here.</summary>
    public Transform FlyingGold => flyingGold;
}
