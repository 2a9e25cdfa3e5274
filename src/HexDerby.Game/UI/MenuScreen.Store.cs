using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;

namespace HexDerby.Game.UI;

// The menu's shop side. STAND-IN until the skin shop is built: it keeps the shop's fields, handlers and the calls the
// menu makes into it, opens a panel that says "Shop" with the showroom camera, and sells nothing.
public sealed partial class MenuScreen
{
    internal RectTransform? store;
    internal Button? storeButton;
    internal Button? closeStoreButton;
    internal Button? adButton;
    internal Button? openSkinButton;
    internal Button? specialOfferButton;

    private MoveAroundCamera? storeCamera;
    private bool storeOpen;
    private Action? bannerShown;

    /// <summary>The shop panel is open (or opening).</summary>
    private bool StoreOpen
    {
        get => storeOpen;
        set
        {
            if (storeOpen == value)
            {
                return;
            }
            storeOpen = value;
            tapToPlayHintLabel?.SetActive(!value);
            storeButton?.GameObject.SetActive(!value);
            levelsPanel?.SetActive(!value);
            boostersParent?.GameObject.SetActive(!value);
            store?.GameObject.SetActive(value);
        }
    }

    public bool IsStoreOpen => storeOpen;

    private void SetupStore()
    {
        store?.GameObject.SetActive(false);
        storeOpen = false;
        tapToPlayHintLabel?.SetActive(true);
        storeButton?.GameObject.SetActive(true);
        levelsPanel?.SetActive(true);
        boostersParent?.GameObject.SetActive(true);
    }

    private void OpenStore()
    {
        if (storeCamera is null || storeCamera.GetCloser())
        {
            StoreOpen = true;
        }
        SoundManager.Instance?.PlayClick();
    }

    private void CloseStore()
    {
        if (storeCamera is null || storeCamera.MoveAway())
        {
            StoreOpen = false;
        }
        SoundManager.Instance?.PlayClick();
    }

    private void AdButtonOnClick() => SoundManager.Instance?.PlayClick();

    private void OpenOrdinarySkin() => SoundManager.Instance?.PlayClick();

    private void OpenSpecialOfferSkin() => SoundManager.Instance?.PlayClick();

    private void CheckStoreButtons() { }

    private void ApplyBannerOffset() { }

    private void SubscribeStoreBanner()
    {
        bannerShown ??= ApplyBannerOffset;
        Advertisement.BannerShown += bannerShown;
    }

    private void UnsubscribeStoreBanner()
    {
        if (bannerShown is not null)
        {
            Advertisement.BannerShown -= bannerShown;
        }
    }

    private void StoreOnEnable() { }

    private void StoreOnDisableSwipe() { }

    private void StoreOnDisableCells() { }
}
