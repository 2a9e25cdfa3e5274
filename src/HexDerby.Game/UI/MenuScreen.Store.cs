using System.Collections;
using System.Globalization;
using System.Numerics;
using HexDerby.Engine.Time;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

// The menu's skin shop: pages of cells showing the owned skins, paged by buttons and swipes, two buttons that open a
// random unowned skin for coins, and a rewarded video for coins. This part opens and closes the panel with the
// showroom camera, sets the shop up with the menu and keeps the panel clear of the banner; the pages, the purchases
// and the video have parts of their own.
public sealed partial class MenuScreen
{
    internal RectTransform? store;
    internal Button? storeButton;
    internal Button? closeStoreButton;
    internal float openSpecialOfferButtonHeight;

    private bool storeOpen;
    private MoveAroundCamera? storeCamera;
    private Action? bannerShown;
    private Routine? showStoreRoutine;
    private bool warnedUnknownSkin;

#pragma warning disable RS0030 // the clock seam: the device calendar until the opener hands in its own
    /// <summary>The local calendar clock: the missions countdown and the seed of the shop's generator read it.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The shop is open or opening (its panel shows once the camera has arrived).</summary>
    public bool IsStoreOpen => storeOpen;

    /// <summary>The shop is open or opening.</summary>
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
            if (!value)
            {
                StopRoutine(showStoreRoutine);
                store?.GameObject.SetActive(false);
                return;
            }
            showStoreRoutine = StartRoutine(ShowStoreWithDelay());
            var player = meta?.Player;
            if (player is not null && string.IsNullOrEmpty(player.Skin))
            {
                SelectShopCell(0, mute: false);
            }
            FillCells(WornSkinName(), mute: false);
            ApplyBannerOffset();
        }
    }

    // Setup's shop steps: panel hidden, pages back at the start, no flip running
    private void SetupStore()
    {
        StopRoutine(pageRoutine);
        StopRoutine(showStoreRoutine);
        store?.GameObject.SetActive(false);
        if (carSkinsRoot is not null)
        {
            carSkinsRoot.AnchoredPosition = Vector2.Zero;
        }
        swipeInProgress = false;
        // a menu set up again starts with the shop closed, whatever state it was left in
        storeOpen = false;
        tapToPlayHintLabel?.SetActive(true);
        storeButton?.GameObject.SetActive(true);
        levelsPanel?.SetActive(true);
        boostersParent?.GameObject.SetActive(true);
        if (adPrizeText is not null && config is not null)
        {
            adPrizeText.Value = "+" + config.RewardedVideoShopPrize.ToString(CultureInfo.InvariantCulture);
        }
        if (!warnedUnknownSkin && meta is not null && WornSkinName() is { } worn && worn != meta.Player.Skin && !string.IsNullOrEmpty(meta.Player.Skin))
        {
            warnedUnknownSkin = true;
            Log.LogWarning("The profile's skin '{Skin}' is not in the configuration; the car wears '{Worn}' and the profile keeps every owned skin",
                meta.Player.Skin, worn);
        }
    }

    private void OpenStore()
    {
        if (storeCamera is null || storeCamera.GetCloser())
        {
            StoreOpen = true;
            if (meta is not null)
            {
                meta.Player.ShopOpenCount++;
                meta.Player.Save();
            }
        }
        SoundManager.Instance?.PlayClick();
    }

    private void CloseStore()
    {
        if (storeCamera is null || storeCamera.ReturnAtOnce())
        {
            StoreOpen = false;
        }
        SoundManager.Instance?.PlayClick();
    }

    // the back key leaves the shop as its close button does; on the menu itself it asks whether to quit
    internal override bool OnBackKey()
    {
        if (!storeOpen)
        {
            QuitPopup.Ask();
            return true;
        }
        CloseStore();
        return true;
    }

    private IEnumerator ShowStoreWithDelay()
    {
        // without a showroom camera there is no glide to wait for
        if (storeCamera is not null && config is not null)
        {
            yield return new WaitForSeconds(config.StoreCameraMotionDuration);
        }
        if (storeOpen)
        {
            store?.GameObject.SetActive(true);
        }
    }

    /// <summary>Keeps the panel clear of the banner: its top edge at the banner's height, lower once the special offer is gone.</summary>
    public void ApplyBannerOffset()
    {
        if (store is null || config is null)
        {
            return;
        }
        bool specialGone = specialOfferButton is null || !specialOfferButton.GameObject.ActiveSelf;
        float top = config.BannerHeight - (specialGone ? openSpecialOfferButtonHeight : 0f);
        store.OffsetMin = new Vector2(store.OffsetMin.X, 0f);
        store.OffsetMax = new Vector2(store.OffsetMax.X, top);
    }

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
}
