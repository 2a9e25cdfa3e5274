using System.Collections;
using System.Globalization;
using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

// The menu's skin shop: pages of cells showing the owned skins, paged by buttons and swipes, two buttons that open a
// random unowned skin for coins, and a rewarded video for coins.
public sealed partial class MenuScreen
{
    public const int COUNT_SHOP_CELL_IN_PAGE = 8;
    public const int OPEN_CAR_PRICE = 500;
    public const int OPEN_CHRISTMAS_CAR_PRICE = 1000;

    internal RectTransform? store;
    internal Button? storeButton;
    internal Button? closeStoreButton;
    internal Button? adButton;
    internal Button? openSkinButton;
    internal Button? specialOfferButton;
    internal float openSpecialOfferButtonHeight;
    internal RectTransform? carSkinsRoot;
    internal Color activeDotColor = Color.White;
    internal Color inactiveDotColor = new(1f, 1f, 1f, 0.4f);
    internal SwipeDetector? swipeDetector;
    internal float swipeDuration = 0.3f;
    internal Image[] shopPageDots = Array.Empty<Image>();
    internal RectTransform[] shopPages = Array.Empty<RectTransform>();
    internal List<ShopCell> shopCarSkinCells = new();
    /// <summary>Shows the shop video's coin prize.</summary>
    internal Text? adPrizeText;
    /// <summary>The tag over the ordinary buy button that says how many coins it is short of; shown only while it is.</summary>
    internal SceneObject? openSkinShortfall;
    internal Text? openSkinShortfallText;
    /// <summary>The same tag for the special-offer buy button.</summary>
    internal SceneObject? specialOfferShortfall;
    internal Text? specialOfferShortfallText;
    /// <summary>Flip to the page before and after, as a swipe would.</summary>
    internal Button? previousPageButton;
    internal Button? nextPageButton;

    private int currentShopPage;
    private bool swipeInProgress;
    private bool storeOpen;
    private MoveAroundCamera? storeCamera;
    private static GameRandom? rnd;

    private Action? bannerShown;
    private Action<SwipeDirection>? swipeDetected;
    private Action<ShopCell, SceneObject>? shopCellChangeSkin;
    private RewardedVideoRequest? shopVideo;
    private Action? previousPage;
    private Action? nextPage;
    private Routine? pageRoutine;
    private Routine? showStoreRoutine;
    private float laidOutPageWidth = -1f;
    private int lastShortOrdinary = -1;
    private int lastShortSpecial = -1;
    private bool warnedCellShortage;
    private bool warnedUnknownSkin;
    private readonly List<Template> availableSkins = new();

    /// <summary>The local calendar clock: the missions countdown and the seed of the shop's generator read it.</summary>
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>The shop is open or opening (its panel shows once the camera has arrived).</summary>
    public bool IsStoreOpen => storeOpen;

    /// <summary>The page of cells shown, from 0.</summary>
    public int CurrentShopPage => currentShopPage;

    /// <summary>A page flip is running; swipes are ignored meanwhile.</summary>
    public bool IsSwipeInProgress => swipeInProgress;

    /// <summary>The cells, page by page.</summary>
    public IReadOnlyList<ShopCell> ShopCells => shopCarSkinCells;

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

    /// <summary>
    /// The seed of the shop's generator for a moment: its ticks folded to 32 bits, so every start of the game picks
    /// its own sequence.
    /// </summary>
    public static int TimeSeed(DateTime moment) => unchecked((int)moment.Ticks ^ (int)(moment.Ticks >> 32));

    /// <summary>Forgets the shop's generator, so the next pick seeds a new one from the clock.</summary>
    internal static void ResetShopRandom() => rnd = null;

    private GameRandom Rnd => rnd ??= new GameRandom(TimeSeed(LocalNow()));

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

    protected override void Start() => LayoutShopPages();

    protected override void Update()
    {
        // a resized window changes the screen's width in canvas units: the pages keep one width apart
        if (MathF.Abs(ShopPageWidth() - laidOutPageWidth) > 0.5f)
        {
            LayoutShopPages();
            if (!swipeInProgress && carSkinsRoot is not null)
            {
                carSkinsRoot.AnchoredPosition = new Vector2(-laidOutPageWidth * currentShopPage, 0f);
            }
        }
    }

    private void LayoutShopPages()
    {
        float width = ShopPageWidth();
        laidOutPageWidth = width;
        for (int i = 0; i < shopPages.Length; i++)
        {
            shopPages[i].AnchoredPosition = new Vector2(i * width, 0f);
        }
    }

    // the screen's width in canvas units: the window's pixels over the UI root's scale factor
    private float ShopPageWidth()
    {
        Canvas? canvas = ScreenController.Instance?.uiRoot ?? RectTransform.Canvas;
        float screenWidth = Engine.Input.ScreenSize.X;
        if (canvas is null)
        {
            return screenWidth;
        }
        float factor = canvas.ScaleFactor;
        return factor > 0f ? screenWidth / factor : screenWidth;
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
        if (storeCamera is null || storeCamera.MoveAway())
        {
            StoreOpen = false;
        }
        SoundManager.Instance?.PlayClick();
    }

    // the back key leaves the shop as its close button does
    internal override bool OnBackKey()
    {
        if (!storeOpen)
        {
            return false;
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

    /// <summary>Highlights the cell at <paramref name="cellIndex"/> alone and slides its page into view.</summary>
    public void SelectShopCell(int cellIndex, bool mute)
    {
        for (int i = 0; i < shopCarSkinCells.Count; i++)
        {
            shopCarSkinCells[i].Highlight(false);
        }
        if ((uint)cellIndex < (uint)shopCarSkinCells.Count)
        {
            shopCarSkinCells[cellIndex].Highlight(true);
        }
        StartShopPage(cellIndex / COUNT_SHOP_CELL_IN_PAGE, mute);
    }

    private void StartShopPage(int pageIndex, bool mute)
    {
        // a new flip takes over from one still running, so two never pull the row apart
        StopRoutine(pageRoutine);
        pageRoutine = StartRoutine(SelectShopPage(pageIndex, mute));
    }

    /// <summary>Shows page <paramref name="pageIndex"/>: its dot lights up and the row slides there over <see cref="swipeDuration"/>.</summary>
    public IEnumerator SelectShopPage(int pageIndex, bool mute)
    {
        currentShopPage = pageIndex;
        for (int i = 0; i < shopPageDots.Length; i++)
        {
            shopPageDots[i].Color = inactiveDotColor;
        }
        if ((uint)currentShopPage < (uint)shopPageDots.Length)
        {
            shopPageDots[currentShopPage].Color = activeDotColor;
        }
        UpdatePageButtons();
        swipeInProgress = true;
        if (!mute)
        {
            SoundManager.Instance?.FlipPage();
        }
        var root = carSkinsRoot;
        if (root is null)
        {
            swipeInProgress = false;
            yield break;
        }
        Vector2 start = root.AnchoredPosition;
        var target = new Vector2(-ShopPageWidth() * pageIndex, 0f);
        float t = 0f;
        while (true)
        {
            if (t >= swipeDuration)
            {
                root.AnchoredPosition = target;
                swipeInProgress = false;
                yield break;
            }
            t += Time.DeltaTime;
            root.AnchoredPosition = Vector2.Lerp(start, target, Math.Clamp(t / swipeDuration, 0f, 1f));
            yield return null;
        }
    }

    private void SwipeDetectorOnSwipeDetected(SwipeDirection direction)
    {
        if (swipeInProgress)
        {
            return;
        }
        if (direction == SwipeDirection.Right)
        {
            if (currentShopPage == 0)
            {
                return;
            }
            StartShopPage(currentShopPage - 1, mute: false);
            return;
        }
        if (currentShopPage >= shopPages.Length - 1)
        {
            return;
        }
        StartShopPage(currentShopPage + 1, mute: false);
    }

    // the arrows flip as swipes do: the left one as a swipe to the right
    private void PreviousPageOnClick() => SwipeDetectorOnSwipeDetected(SwipeDirection.Right);

    private void NextPageOnClick() => SwipeDetectorOnSwipeDetected(SwipeDirection.Left);

    private void UpdatePageButtons()
    {
        // at either end the arrow that leads nowhere goes away
        previousPageButton?.GameObject.SetActive(currentShopPage > 0);
        nextPageButton?.GameObject.SetActive(currentShopPage < shopPages.Length - 1);
    }

    private void ShopCellChangeSkin(ShopCell cell, SceneObject car)
    {
        if (cell.SkinName is { } name && meta?.Game is { } game)
        {
            game.SetPlayerSkin(name);
        }
        SelectShopCell(shopCarSkinCells.IndexOf(cell), mute: false);
    }

    /// <summary>Shows or hides the buy buttons and enables them by the balance; a hidden one stays hidden.</summary>
    public void CheckStoreButtons()
    {
        if (meta is null || config is null)
        {
            return;
        }
        var player = meta.Player;
        if (CountOwned(config.OrdinarySkins, player.OpenSkins) >= config.OrdinarySkins.Count)
        {
            openSkinButton?.GameObject.SetActive(false);
        }
        if (openSkinButton is not null)
        {
            openSkinButton.Interactable = player.SoftMoney >= OPEN_CAR_PRICE;
        }
        ShowShortfall(openSkinShortfall, openSkinShortfallText, openSkinButton, OPEN_CAR_PRICE - player.SoftMoney, ref lastShortOrdinary);
        if (CountOwned(config.ChristmasSkins, player.OpenSkins) >= config.ChristmasSkins.Count)
        {
            specialOfferButton?.GameObject.SetActive(false);
            ApplyBannerOffset();
        }
        if (specialOfferButton is not null)
        {
            specialOfferButton.Interactable = player.SoftMoney >= OPEN_CHRISTMAS_CAR_PRICE;
        }
        ShowShortfall(specialOfferShortfall, specialOfferShortfallText, specialOfferButton, OPEN_CHRISTMAS_CAR_PRICE - player.SoftMoney, ref lastShortSpecial);
    }

    // the reason a buy button is greyed out: how many coins are missing
    private static void ShowShortfall(SceneObject? tag, Text? label, Button? button, int missing, ref int shown)
    {
        bool show = missing > 0 && button is not null && button.GameObject.ActiveSelf;
        tag?.SetActive(show);
        if (label is not null && show && missing != shown)
        {
            shown = missing;
            label.Value = "Need " + missing.ToString(CultureInfo.InvariantCulture) + " more";
        }
    }

    private static int CountOwned(IReadOnlyList<Template> skins, List<string> openSkins)
    {
        int count = 0;
        for (int i = 0; i < skins.Count; i++)
        {
            if (openSkins.Contains(skins[i].Name))
            {
                count++;
            }
        }
        return count;
    }

    private void OpenOrdinarySkin() => Buy(ownSpecialOffer: false);

    private void OpenSpecialOfferSkin() => Buy(ownSpecialOffer: true);

    private void Buy(bool ownSpecialOffer)
    {
        if (meta is null || config is null)
        {
            return;
        }
        int price = ownSpecialOffer ? OPEN_CHRISTMAS_CAR_PRICE : OPEN_CAR_PRICE;
        var player = meta.Player;
        availableSkins.Clear();
        var kind = ownSpecialOffer ? config.ChristmasSkins : config.OrdinarySkins;
        for (int i = 0; i < kind.Count; i++)
        {
            if (!player.OpenSkins.Contains(kind[i].Name))
            {
                availableSkins.Add(kind[i]);
            }
        }
        if (player.SoftMoney < price || availableSkins.Count == 0)
        {
            // only a disabled or hidden button would let this through: nothing is sold, the buttons show why
            Log.LogWarning("No skin bought: {Coins} coins for a price of {Price}, {Count} skins left to open", player.SoftMoney, price, availableSkins.Count);
            CheckStoreButtons();
            return;
        }
        SoundManager.Instance?.PurchaseCar();
        string name = OpenRandomSkin(availableSkins, price);
        meta.MissionController?.IncrementMissionProgress(MissionType.BuyCars);
        Analytics.ReportSkinUnlock(UnlockType.Shop, SkinType.Car, name, ownSpecialOffer ? SkinPack.Christmas : SkinPack.Starter);
    }

    /// <summary>
    /// Opens one of <paramref name="availableSkins"/>, picked by the shop's own generator: it joins the owned skins,
    /// fills the next cell (selected, its page sliding in silently), goes on the player's car, and costs
    /// <paramref name="carPrice"/> coins. Returns its name.
    /// </summary>
    public string OpenRandomSkin(IReadOnlyList<Template> availableSkins, int carPrice)
    {
        ArgumentNullException.ThrowIfNull(availableSkins);
        ArgumentOutOfRangeException.ThrowIfNegative(carPrice);
        if (availableSkins.Count == 0)
        {
            throw new ArgumentException("There is no skin left to open.", nameof(availableSkins));
        }
        var m = meta ?? throw new InvalidOperationException("MenuScreen.Setup has not been called.");
        var player = m.Player;
        string name = availableSkins[Rnd.Range(0, availableSkins.Count)].Name;
        player.OpenSkins.Add(name);
        FillCells(name, mute: true);
        if (m.Game is { } game)
        {
            game.SetPlayerSkin(name, save: false);
        }
        player.SoftMoney = Player.AddCoins(player.SoftMoney, -carPrice);
        // the skin and its price reach storage in one save: a stop between two saves must not leave a skin unpaid
        player.Save();
        return name;
    }

    // puts every owned skin the configuration knows into its cell (the i-th owned in the i-th cell) and selects the
    // cell named selectName
    private void FillCells(string? selectName, bool mute)
    {
        if (meta is null || config is null)
        {
            return;
        }
        var open = meta.Player.OpenSkins;
        var skins = config.Skins;
        for (int i = 0; i < open.Count; i++)
        {
            string name = open[i];
            Template? skin = null;
            for (int k = 0; k < skins.Count; k++)
            {
                if (skins[k].Name == name)
                {
                    skin = skins[k];
                    break;
                }
            }
            if (skin is null)
            {
                continue; // a skin the configuration no longer has: kept in the profile, shown nowhere
            }
            if (i >= shopCarSkinCells.Count)
            {
                if (!warnedCellShortage)
                {
                    warnedCellShortage = true;
                    Log.LogWarning("The shop has {Cells} cells for {Owned} owned skins; the rest are not shown", shopCarSkinCells.Count, open.Count);
                }
                continue;
            }
            shopCarSkinCells[i].SetSkin(skin, name);
            if (name == selectName)
            {
                SelectShopCell(i, mute);
            }
        }
    }

    // the skin on the car: the profile's, or the default one when the configuration no longer has it
    private string? WornSkinName()
    {
        if (meta is null || config is null)
        {
            return null;
        }
        string skin = meta.Player.Skin;
        var skins = config.Skins;
        for (int i = 0; i < skins.Count; i++)
        {
            if (skins[i].Name == skin)
            {
                return skin;
            }
        }
        return config.DefaultPlayerSkin.Name;
    }

    // made at the first tap; it outlives a hide of the menu, so a video sat through still pays
    private RewardedVideoRequest ShopVideo => shopVideo ??=
        new RewardedVideoRequest(AdsPlacement.ShopRewardedVideo, watched: OnShopVideoWatched, closedEarly: ShopVideoEnded, noVideo: OnNoShopVideo);

    private void AdButtonOnClick()
    {
        if (adButton is not null)
        {
            adButton.Interactable = false;
        }
        ShopVideo.Start();
        SoundManager.Instance?.PlayClick();
    }

    /// <summary>A status of the ad service as the shop's video takes it.</summary>
    internal void AdvertisementOnOnRewardedVideo(AdsStatus status) => ShopVideo.OnRewardedVideo(status);

    private void OnShopVideoWatched()
    {
        ShopVideoEnded();
        if (meta is not null && config is not null)
        {
            var player = meta.Player;
            player.ShopRewardedVideosWatched++;
            player.SoftMoney = Player.AddCoins(player.SoftMoney, config.RewardedVideoShopPrize);
            SoundManager.Instance?.CollectCoins();
            player.Save();
        }
    }

    private void OnNoShopVideo()
    {
        ShopVideoEnded();
        if (IsActiveAndEnabled)
        {
            NoAdPopup.Open();
        }
    }

    private void ShopVideoEnded()
    {
        if (adButton is not null)
        {
            adButton.Interactable = true;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        shopVideo?.Cancel();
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

    private void StoreOnEnable()
    {
        swipeDetected ??= SwipeDetectorOnSwipeDetected;
        shopCellChangeSkin ??= ShopCellChangeSkin;
        previousPage ??= PreviousPageOnClick;
        nextPage ??= NextPageOnClick;
        if (swipeDetector is not null)
        {
            swipeDetector.SwipeDetected += swipeDetected;
        }
        previousPageButton?.Clicked.AddListener(previousPage);
        nextPageButton?.Clicked.AddListener(nextPage);
        UpdatePageButtons();
        for (int i = 0; i < shopCarSkinCells.Count; i++)
        {
            shopCarSkinCells[i].ChangeSkin += shopCellChangeSkin;
        }
    }

    private void StoreOnDisableSwipe()
    {
        if (swipeDetector is not null && swipeDetected is not null)
        {
            swipeDetector.SwipeDetected -= swipeDetected;
        }
        if (previousPage is not null)
        {
            previousPageButton?.Clicked.RemoveListener(previousPage);
        }
        if (nextPage is not null)
        {
            nextPageButton?.Clicked.RemoveListener(nextPage);
        }
    }

    private void StoreOnDisableCells()
    {
        if (shopCellChangeSkin is null)
        {
            return;
        }
        for (int i = 0; i < shopCarSkinCells.Count; i++)
        {
            shopCarSkinCells[i].ChangeSkin -= shopCellChangeSkin;
        }
    }
}
