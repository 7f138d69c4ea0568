using Tarvex.Engine;
using Tarvex.Settings;

namespace Tarvex.Utilities;

/// <summary>
/// Whether debug-only objects show: the authored <c>debugMode</c>, or the app's <c>--debug</c> flag, which a
/// tester can give without editing the settings file.
/// </summary>
public sealed class DebugSwitch
{
    private DebugSwitch()
    {
    }

    /// <summary>Turns debug mode on for this world's whole run, whatever the settings say.</summary>
    public static void Enable(World world) => world.SetService(new DebugSwitch());

    public static bool IsOn(World world) => world.FindService<DebugSwitch>() != null || GeneralSettings.Instance.DebugMode;
}
