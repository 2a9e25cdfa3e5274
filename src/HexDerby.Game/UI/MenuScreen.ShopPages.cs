using System.Collections;
using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

// The shop's pages of cells: one screen width apart, flipped by swipes and the arrow buttons, filled with the owned
// skins, the worn one selected.
public sealed partial class MenuScreen
{
    public const int COUNT_SHOP_CELL_IN_PAGE = 8;

    internal RectTransform? carSkinsRoot;
    internal Color activeDotColor = Color.White;
    internal Color inactiveDotColor = new(1f, 1f, 1f, 0.4f);
    internal SwipeDetector? swipeDetector;
    internal float swipeDuration = 0.3f;
    internal Image[] shopPageDots = Array.Empty<Image>();
    internal RectTransform[] shopPages = Array.Empty<RectTransform>();
    internal List<ShopCell> shopCarSkinCells = new();
    /// <summary>Flip to the page before and after, as a swipe would.</summary>
    internal Button? previousPageButton;
    internal Button? nextPageButton;

    private int currentShopPage;
    private bool swipeInProgress;
    private Action<SwipeDirection>? swipeDetected;
    private Action<ShopCell, SceneObject>? shopCellChangeSkin;
    private Action? previousPage;
    private Action? nextPage;
    private Routine? pageRoutine;
    private float laidOutPageWidth = -1f;
    private bool warnedCellShortage;

    /// <summary>The page of cells shown, from 0.</summary>
    public int CurrentShopPage => currentShopPage;

    /// <summary>A page flip is running; swipes are ignored meanwhile.</summary>
    public bool IsSwipeInProgress => swipeInProgress;

    /// <summary>The cells, page by page.</summary>
    public IReadOnlyList<ShopCell> ShopCells => shopCarSkinCells;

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
