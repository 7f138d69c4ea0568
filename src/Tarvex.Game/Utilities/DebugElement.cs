using Tarvex.Engine;

namespace Tarvex.Utilities;

/// <summary>Keeps its object only in debug mode; later changes of the setting are not followed.</summary>
public sealed class DebugElement : Component
{
    protected override void OnCreated() => GameObject.SetActive(DebugSwitch.IsOn(World));
}
