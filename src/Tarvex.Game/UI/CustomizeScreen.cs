using System.Globalization;
using System.Numerics;
using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Menu;
using Tarvex.Settings;
using Tarvex.System;

namespace Tarvex.UI;

/// <summary>
/// The army screen: one button per owned skin to wear it, and the buy button for the next skin with its price,
/// greyed and red while the balance is short. A purchase wears the new skin and shows the new-skin banner.
/// A tap on the buy button while short of gold, or on a locked slot, is refused (a shake and the refusal sound).
/// </summary>
public sealed class CustomizeScreen : Component
{
    /// <summary>Skins that exist; owning this many hides the buy button for good.</summary>
    public const int SkinCount = 4;

    internal GameObject[] skinsButtons = [];
    internal Button buyButton = null!;
    internal Image coinsImage = null!;
    internal Text costText = null!;
    internal Color redPriceColor = new(0.92f, 0.2f, 0.2f);
    internal Sprite? inactiveButtonSprite;
    internal Sprite? inactiveCoinSprite;
    internal GameObject newSkinLabel = null!;
    internal Image labelIcon = null!;

    /// <summary>Authored marks on the skin buttons showing which skin is worn; optional.</summary>
    internal GameObject[] wornMarks = [];

    /// <summary>The 3D stage the army screen looks onto; shown only while the screen is.</summary>
    internal GameObject? preview;

    private Color defaultPriceColor;
    private Sprite? defaultButtonSprite;
    private Sprite? defaultCoinSprite;
    private bool activated;

    private Image BuyImage => buyButton.GetComponent<Image>()!;

    protected override void OnActivated()
    {
        defaultButtonSprite = BuyImage.Sprite;
        defaultCoinSprite = coinsImage.Sprite;
        defaultPriceColor = costText.Color;
        activated = true;
        EnableUnlockedSkins();
        newSkinLabel.SetActive(false);
    }

    /// <summary>Shows the screen. Opening it again counts as a new activation, so the price state is current.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        preview?.SetActive(true);
        if (!activated) return; // the first activation runs in this frame's activation pass
        EnableUnlockedSkins();
        newSkinLabel.SetActive(false);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        preview?.SetActive(false);
    }

    /// <summary>Handler of skin button <paramref name="skinIndex"/>: wear that skin.</summary>
    public void SelectSkin(int skinIndex)
    {
        SavestateHolder.SetIntKey(SavestateType.Skin, skinIndex);
        SkinsSwitcher.Instance.SetSelectedArmySkin();
        ShowWornMark();
        // The army on the field changes with the screen, not at the next level.
        if (PlayerSquad.Instance.IsAlive()) PlayerSquad.Instance.Redress();
    }

    /// <summary>Handler of the buy button: buy the next skin and wear it.</summary>
    public void BuySkin()
    {
        var k = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        if (k >= SkinCount) return;
        var price = GameSettings.Instance.SkinsCost[k];
        // The button's state is only refreshed at activation, after a purchase and after a debug gift, so it
        // can be stale: a click must never spend gold the player does not have.
        if (GoldManager.Instance.Gold < price)
        {
            Refusal.Refuse(buyButton.GameObject);
            return;
        }
        GoldManager.Instance.SpendGold(price);
        SavestateHolder.SetIntKey(SavestateType.UnlockedSkins, k + 1);
        EnableUnlockedSkins();
        SelectSkin(k);
        ShowSkinsLabel(k);
        SoundSystem.Instance.PlaySound(SoundType.CoinsSpend);
    }

    /// <summary>Refreshes the price and the buy button's state against the current balance.</summary>
    public void SetNextSkinCost()
    {
        // Before its first activation the screen has not taken its defaults yet; that activation refreshes anyway.
        if (!activated) return;
        var u = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        var price = GameSettings.Instance.SkinsCost[u];
        costText.Value = price.ToString(CultureInfo.InvariantCulture);
        var affordable = GoldManager.Instance.Gold >= price;
        buyButton.Interactable = affordable;
        costText.Color = affordable ? defaultPriceColor : redPriceColor;
        BuyImage.Sprite = affordable ? defaultButtonSprite : inactiveButtonSprite;
        coinsImage.Sprite = affordable ? defaultCoinSprite : inactiveCoinSprite;
    }

    private void EnableUnlockedSkins()
    {
        var u = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        for (var i = 0; i < skinsButtons.Length; i++) skinsButtons[i].SetActive(i < u);
        ShowWornMark();
        // The bound is the number of skins that exist, not the length of any table.
        if (u >= SkinCount)
        {
            buyButton.GameObject.SetActive(false);
            return;
        }
        SetNextSkinCost();
    }

    private void ShowSkinsLabel(int skinIndex)
    {
        newSkinLabel.SetActive(false);
        var icon = skinsButtons[skinIndex].Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        labelIcon.Sprite = icon.Sprite;
        // Skin icons differ by tint as well as by shape, so the banner takes the tint too.
        labelIcon.Color = icon.Color;
        newSkinLabel.SetActive(true);
        PopIn(newSkinLabel.Transform);
        SoundSystem.Instance.PlaySound(SoundType.Purchase);
    }

    private void PopIn(Transform banner)
    {
        World.Tweens.Kill(banner);
        banner.LocalScale = new Vector3(0.6f);
        World.Tweens.Scale(banner, Vector3.One, 0.3f).SetEase(Ease.OutQuad);
    }

    private void ShowWornMark()
    {
        var worn = SavestateHolder.GetIntKey(SavestateType.Skin);
        for (var i = 0; i < wornMarks.Length; i++) wornMarks[i].SetActive(i == worn);
    }
}
