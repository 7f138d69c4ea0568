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
    /// <summary>Skin buttons shown at a time; the page buttons move between pages.</summary>
    public const int PageSize = 4;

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

    /// <summary>The locked slot under each skin's button, shown on its page; optional.</summary>
    internal GameObject[] skinSlots = [];

    internal Button? previousPageButton;
    internal Button? nextPageButton;
    internal Text? pageText;

    private int page;

    private Color defaultPriceColor;
    private Sprite? defaultButtonSprite;
    private Sprite? defaultCoinSprite;
    private bool activated;

    private Image BuyImage => buyButton.GetComponent<Image>()!;

    /// <summary>The page of skin buttons shown, from 0.</summary>
    public int Page => page;

    public int PageCount => Math.Max(1, (skinsButtons.Length + PageSize - 1) / PageSize);

    /// <summary>Handlers of the page buttons.</summary>
    public void NextPage() => ShowPage(page + 1);

    public void PreviousPage() => ShowPage(page - 1);

    private void ShowPage(int wanted)
    {
        page = Math.Clamp(wanted, 0, PageCount - 1);
        if (activated) EnableUnlockedSkins();
    }

    // The screen opens on the page of the skin being worn.
    private void ShowWornPage() => page = Math.Clamp(SavestateHolder.GetIntKey(SavestateType.Skin) / PageSize, 0, PageCount - 1);

    protected override void OnActivated()
    {
        defaultButtonSprite = BuyImage.Sprite;
        defaultCoinSprite = coinsImage.Sprite;
        defaultPriceColor = costText.Color;
        activated = true;
        ShowWornPage();
        EnableUnlockedSkins();
        newSkinLabel.SetActive(false);
    }

    /// <summary>Shows the screen. Opening it again counts as a new activation, so the price state is current.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        preview?.SetActive(true);
        if (!activated) return; // the first activation runs in this frame's activation pass
        ShowWornPage();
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
        if (k >= GameSettings.Instance.SkinCount) return;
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
        if (AdsManager.Exists) AdsManager.Instance.RefreshBanner();
        // The bought skin's button shows on its own page.
        page = Math.Clamp(k / PageSize, 0, PageCount - 1);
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
        for (var i = 0; i < skinsButtons.Length; i++) skinsButtons[i].SetActive(i < u && OnPage(i));
        for (var i = 0; i < skinSlots.Length; i++) skinSlots[i].SetActive(OnPage(i));
        ShowPageControls();
        ShowWornMark();
        // Owning every skin of the settings' table hides the buy button for good.
        if (u >= GameSettings.Instance.SkinCount)
        {
            buyButton.GameObject.SetActive(false);
            return;
        }
        SetNextSkinCost();
    }

    private bool OnPage(int skin) => skin / PageSize == page;

    private void ShowPageControls()
    {
        if (previousPageButton != null) previousPageButton.Interactable = page > 0;
        if (nextPageButton != null) nextPageButton.Interactable = page < PageCount - 1;
        if (pageText != null) pageText.Value = string.Create(CultureInfo.InvariantCulture, $"{page + 1}/{PageCount}");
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
        banner.LocalScale = Vector3.One;
        if (DesktopSettings.For(World).Motion == MotionLevel.Off) return;
        banner.LocalScale = new Vector3(0.6f);
        World.Tweens.Scale(banner, Vector3.One, 0.3f).SetEase(Ease.OutQuad);
    }

    private void ShowWornMark()
    {
        var worn = SavestateHolder.GetIntKey(SavestateType.Skin);
        for (var i = 0; i < wornMarks.Length; i++) wornMarks[i].SetActive(i == worn);
    }
}
