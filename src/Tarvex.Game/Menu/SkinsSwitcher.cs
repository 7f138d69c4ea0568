using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.System;
using Tarvex.Utilities;

namespace Tarvex.Menu;

/// <summary>Shows the display of the chosen army skin (or of one previewed): child i of this object shows skin i.</summary>
public sealed class SkinsSwitcher : Singleton<SkinsSwitcher>
{
    protected override void OnActivated() => SetSelectedArmySkin();

    public void SetSelectedArmySkin() => Show(SavestateHolder.GetIntKey(SavestateType.Skin));

    public void Show(int skin)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetActive(i == skin);
    }
}
