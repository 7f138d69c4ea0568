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
/// A tap on a locked slot puts that skin on the stage, as it would look, with its price on the buy button; skins
/// are still bought in order, so one past the next keeps the button switched off and says so.
/// A tap on the buy button while short of gold (or out of order) is refused (a shake and the refusal sound).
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

    /// <summary>Marks on the locked slots showing which skin the stage previews; optional.</summary>
    internal GameObject[] previewMarks = [];

    /// <summary>The army on the stage, dressed in the worn or the previewed skin; optional.</summary>
    internal ArmyShowcase? showcase;

    /// <summary>Says that skins are bought in order, while one past the next is previewed; optional.</summary>
    internal GameObject? inOrderNote;

    internal Button? previousPageButton;
    internal Button? nextPageButton;
    internal Text? pageText;

    private int page;
    private int previewed = -1;

    private Color defaultPriceColor;
    private Sprite? defaultButtonSprite;
    private Sprite? defaultCoinSprite;
    private bool activated;

    private Image BuyImage => buyButton.GetComponent<Image>()!;

    /// <summary>The page of skin buttons shown, from 0.</summary>
    public int Page => page;

    /// <summary>The locked skin on the stage, or -1 while the stage shows the worn one.</summary>
    public int PreviewedSkin => previewed;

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
        previewed = -1;
        EnableUnlockedSkins();
        newSkinLabel.SetActive(false);
    }

    /// <summary>Shows the screen. Opening it again counts as a new activation, so the price state is current.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        preview?.SetActive(true);
        previewed = -1;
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
        previewed = -1;
        ShowStage();
        ShowWornMark();
        if (activated && SavestateHolder.GetIntKey(SavestateType.UnlockedSkins) < GameSettings.Instance.SkinCount) SetNextSkinCost();
        // The army on the field changes with the screen, not at the next level.
        if (PlayerSquad.Instance.IsAlive()) PlayerSquad.Instance.Redress();
    }

    /// <summary>
    /// Handler of locked slot <paramref name="skinIndex"/>: show that skin on the stage with its price, without
    /// wearing it. An owned skin is worn instead.
    /// </summary>
    public void PreviewSkin(int skinIndex)
    {
        if (skinIndex < SavestateHolder.GetIntKey(SavestateType.UnlockedSkins))
        {
            SelectSkin(skinIndex);
            return;
        }
        if ((uint)skinIndex >= (uint)GameSettings.Instance.SkinCount) return;
        previewed = skinIndex;
        // The ribbon of an earlier purchase gives way to what is being looked at now.
        newSkinLabel.SetActive(false);
        ShowStage();
        SetNextSkinCost();
    }

    /// <summary>Handler of the buy button: buy the next skin and wear it.</summary>
    public void BuySkin()
    {
        var k = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        if (k >= GameSettings.Instance.SkinCount) return;
        var price = GameSettings.Instance.SkinsCost[k];
        // The button's state is only refreshed at activation, after a purchase and after a debug gift, so it
        // can be stale: a click must never spend gold the player does not have, nor buy a skin other than the
        // one on the stage.
        if (GoldManager.Instance.Gold < price || previewed > k)
        {
            Refusal.Refuse(buyButton.GameObject);
            return;
        }
        GoldManager.Instance.SpendGold(price);
        SavestateHolder.SetIntKey(SavestateType.UnlockedSkins, k + 1);
        previewed = -1;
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
        // The price of the skin on the stage when it is a locked one, else of the next to buy.
        var skin = previewed >= u ? previewed : u;
        var price = GameSettings.Instance.SkinsCost[skin];
        costText.Value = price.ToString(CultureInfo.InvariantCulture);
        var affordable = GoldManager.Instance.Gold >= price;
        var inOrder = skin == u;
        var open = affordable && inOrder;
        buyButton.Interactable = open;
        costText.Color = affordable ? defaultPriceColor : redPriceColor;
        BuyImage.Sprite = open ? defaultButtonSprite : inactiveButtonSprite;
        coinsImage.Sprite = open ? defaultCoinSprite : inactiveCoinSprite;
        inOrderNote?.SetActive(!inOrder);
    }

    /// <summary>The stage's name and army: the previewed skin, else the worn one.</summary>
    private void ShowStage()
    {
        var shown = previewed >= 0 ? previewed : SavestateHolder.GetIntKey(SavestateType.Skin);
        if (SkinsSwitcher.Exists) SkinsSwitcher.Instance.Show(shown);
        if (showcase != null) showcase.PreviewedSkin = previewed;
        if (previewed < 0) inOrderNote?.SetActive(false);
        for (var i = 0; i < previewMarks.Length; i++) previewMarks[i].SetActive(i == previewed);
    }

    private void EnableUnlockedSkins()
    {
        var u = SavestateHolder.GetIntKey(SavestateType.UnlockedSkins);
        for (var i = 0; i < skinsButtons.Length; i++) skinsButtons[i].SetActive(i < u && OnPage(i));
        // A slot is the way to a locked skin's preview; an owned skin's button covers its own.
        for (var i = 0; i < skinSlots.Length; i++) skinSlots[i].SetActive(OnPage(i) && i >= u);
        ShowPageControls();
        ShowWornMark();
        ShowStage();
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
