using System.Globalization;
using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Content.UI.Shop;

/// <summary>
/// The menu's skin shop: a sheet rising from the bottom of the screen with pages of cells, page dots and arrows, and
/// the three buttons (shop video, random skin, holiday skin); and, away from the field, the stage where every cell's
/// car model stands before its own preview camera.
/// </summary>
internal static class ShopTemplates
{
    /// <summary>Top of the shop's rectangle as a fraction of the screen's height, before the banner's room is added.</summary>
    public const float STORE_TOP_ANCHOR = 0.475f;

    /// <summary>
    /// Room the sheet leaves at the bottom of the shop's rectangle for the banner: the configuration's bannerHeight,
    /// by which the menu raises the rectangle's top.
    /// </summary>
    public const float BANNER_ROOM = 150f;

    public const float CELL_SIZE = 196f;
    public const float CELL_GAP_X = 20f;
    public const float CELL_GAP_Y = 14f;
    public const float BUTTON_HEIGHT = 140f;
    /// <summary>The "Need N more" tag over a buy button; it stands in the gap above its button, touching nothing.</summary>
    public const float TAG_HEIGHT = 44f;
    /// <summary>Between the two rows of buttons: room for the holiday button's tag.</summary>
    public const float ROW_GAP = TAG_HEIGHT + 6f;
    public const float PAGING_HEIGHT = 64f;

    /// <summary>Pixel size of one cell's car picture.</summary>
    public const int PREVIEW_SIZE = 256;

    /// <summary>Where the preview stage stands: far below the field, beyond the match camera's far plane.</summary>
    public static readonly Vector3 StagePosition = new(0f, -2000f, 0f);

    /// <summary>Room between two cars on the stage, so no preview camera sees a neighbour.</summary>
    public const float STAGE_SPACING = 8f;

    /// <summary>The preview camera's place relative to its car: ahead, to the right and above, for a three-quarter view.</summary>
    public static readonly Vector3 PreviewCameraOffset = new(2.2f, 1.55f, 2.85f);

    // below the car's middle, so the car sits in the upper part of the cell, clear of the name
    public static readonly Vector3 PreviewLookAt = new(0f, 0.12f, 0f);

    public const float PREVIEW_FIELD_OF_VIEW = 30f;

    private static readonly Color sheetTint = UiPalette.Hex("#EEF4FF");
    private static readonly Color cellFace = UiPalette.Hex("#FFFFFF");
    private static readonly Color cellRim = UiPalette.Hex("#C8D6EE");
    private static readonly Color lockedFace = UiPalette.Hex("#B9C6DD");
    private static readonly Color highlight = UiPalette.Hex("#FFB020");

    /// <summary>Cells built: every skin the content has, rounded up to whole pages.</summary>
    public static int CellCount => PageCount * MenuScreen.COUNT_SHOP_CELL_IN_PAGE;

    public static int PageCount => Math.Max(1, (CarSkins.All.Count + MenuScreen.COUNT_SHOP_CELL_IN_PAGE - 1) / MenuScreen.COUNT_SHOP_CELL_IN_PAGE);

    /// <summary>
    /// Builds the shop into the menu's column <paramref name="frame"/> and its preview stage under the UI root
    /// <paramref name="uiRoot"/> (a plain object there, outside the layout), and wires the menu's shop fields.
    /// </summary>
    public static void Build(RectTransform frame, MenuScreen menu, RectTransform uiRoot)
    {
        var store = UiKit.Node(frame, "Store");
        store.AnchorMin = new Vector2(0f, 0f);
        store.AnchorMax = new Vector2(1f, STORE_TOP_ANCHOR);
        store.Pivot = new Vector2(0.5f, 0f);
        store.OffsetMin = Vector2.Zero;
        store.OffsetMax = new Vector2(0f, 150f);
        menu.store = store;

        // the sheet stands on the banner's top edge; nothing of it runs under the banner
        var sheet = UiKit.Stretched(store, "Sheet", 14f, 14f, 0f, BANNER_ROOM);
        var sheetFace = UiKit.Card(sheet, UiPalette.Card, PopupFrame.CARD_RADIUS);
        sheetFace.ShadowOffset = new Vector2(0f, 10f);
        var tint = UiKit.Stretched(sheet, "Tint", 14f, 14f, 14f, 14f);
        UiKit.Fill(tint, sheetTint, PopupFrame.CARD_RADIUS - 14f, raycast: false);

        var ribbon = UiKit.Node(sheet, "Ribbon", UiKit.TopCenter, new Vector2(520f, 112f), new Vector2(0f, 46f));
        var ribbonFace = UiKit.Fill(ribbon, UiPalette.Orange, 42f, raycast: false);
        ribbonFace.Sprite = UiIcons.Shade;
        ribbonFace.ShadowColor = UiPalette.OrangeLip;
        ribbonFace.ShadowOffset = new Vector2(0f, -UiKit.LIP);
        UiKit.BoldLabel(ribbon, "Title", "Garage", 62f, Color.White, UiPalette.OrangeLip, 24f, 24f, 6f, 14f);
        menu.closeStoreButton = UiKit.CasualButton(sheet, "CloseStoreButton", ButtonLook.Red, UiKit.TopRight, new Vector2(104f, 104f), new Vector2(-22f, 34f),
            null, UiIcons.Close, radius: 52f);

        float y = -64f;
        BuildPages(sheet, menu, uiRoot, ref y);
        BuildPaging(sheet, menu, ref y);
        BuildButtons(sheet, menu, ref y);

        var swipes = store.GameObject.AddComponent<SwipeDetector>();
        swipes.MinDistance = 0.12f;
        swipes.MaxDuration = 0.7f;
        swipes.MaxAngleDegrees = 35f;
        swipes.ReportsVertical = false; // an upward stroke is not a page flip
        menu.swipeDetector = swipes;
        menu.swipeDuration = 0.28f;

        // the shop opens on its random-car button, or on the video for coins while that one cannot be bought
        var focus = store.GameObject.AddComponent<DefaultFocus>();
        focus.Targets.Add(menu.openSkinButton!);
        focus.Targets.Add(menu.adButton!);
        focus.Targets.Add(menu.closeStoreButton);
        store.GameObject.SetActive(false);
    }

    private static void BuildPages(RectTransform sheet, MenuScreen menu, RectTransform uiRoot, ref float y)
    {
        float pageHeight = CELL_SIZE * 2f + CELL_GAP_Y + 16f;
        float pageWidth = CELL_SIZE * 4f + CELL_GAP_X * 3f + 16f;
        var viewport = UiKit.Node(sheet, "Pages", UiKit.TopCenter, new Vector2(1040f, pageHeight), new Vector2(0f, y));
        viewport.GameObject.AddComponent<RectMask>();
        y -= pageHeight;
        var row = UiKit.Node(viewport, "CarSkinsRoot", UiKit.Center, new Vector2(pageWidth, pageHeight));
        menu.carSkinsRoot = row;

        var stage = new SceneObject("ShopPreviewStage");
        stage.Transform.SetParent(uiRoot.Transform, worldPositionStays: false);
        stage.Transform.LocalPosition = StagePosition;
        var pedestal = Mesh.CreateCylinder(1.05f, 0.06f, 40, "ShopPedestal");
        var pedestalPaint = new Material("ShopPedestal") { Color = UiPalette.Hex("#D7E2F4") };

        int pages = PageCount;
        var pageRects = new RectTransform[pages];
        var cells = new List<ShopCell>(CellCount);
        for (int p = 0; p < pages; p++)
        {
            var page = UiKit.Node(row, "Page" + (p + 1), UiKit.Center, new Vector2(pageWidth, pageHeight));
            pageRects[p] = page;
            for (int k = 0; k < MenuScreen.COUNT_SHOP_CELL_IN_PAGE; k++)
            {
                int index = p * MenuScreen.COUNT_SHOP_CELL_IN_PAGE + k;
                int column = k % 4;
                int line = k / 4;
                var offset = new Vector2((column - 1.5f) * (CELL_SIZE + CELL_GAP_X), (0.5f - line) * (CELL_SIZE + CELL_GAP_Y));
                cells.Add(BuildCell(page, index, offset, stage, pedestal, pedestalPaint));
            }
        }
        menu.shopPages = pageRects;
        menu.shopCarSkinCells = cells;
    }

    private static ShopCell BuildCell(RectTransform page, int index, Vector2 offset, SceneObject stage, Mesh pedestal, Material pedestalPaint)
    {
        var rt = UiKit.Node(page, "ShopCell" + (index + 1), UiKit.Center, new Vector2(CELL_SIZE, CELL_SIZE), offset);
        var cell = rt.GameObject.AddComponent<ShopCell>();
        var face = UiKit.Fill(rt, cellFace, 34f);
        face.Sprite = UiIcons.Shade;
        face.OutlineColor = cellRim;
        face.OutlineWidth = 3f;
        face.ShadowColor = new Color(0.2f, 0.3f, 0.55f, 0.22f);
        face.ShadowOffset = new Vector2(0f, -7f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.88f, 0.9f, 0.95f, 1f);
        var press = rt.GameObject.AddComponent<ButtonClickAnimation>();
        press.button = button;
        cell.button = button;

        var target = new RenderTextureRef("ShopCell" + (index + 1), PREVIEW_SIZE, PREVIEW_SIZE);
        var picture = UiKit.Stretched(rt, "Preview", 6f, 6f, 4f, 8f);
        var image = picture.GameObject.AddComponent<Image>();
        image.RenderTexture = target;
        image.CornerRadius = 28f;
        image.RaycastTarget = false;
        cell.preview = image;
        var namePill = UiKit.Node(picture, "NamePill", UiKit.BottomCenter, new Vector2(176f, 42f), new Vector2(0f, 6f));
        UiKit.Fill(namePill, new Color(0.12f, 0.18f, 0.38f, 0.72f), 21f, raycast: false);
        var nameLabel = UiKit.Label(UiKit.Stretched(namePill, "Name", 8f, 8f, 1f, 3f), "", 30f, Color.White);
        nameLabel.Wrap = false;
        cell.nameText = nameLabel;

        var locked = UiKit.Stretched(rt, "Locked", 6f, 6f, 6f, 6f);
        UiKit.Fill(locked, lockedFace, 28f, raycast: false).Sprite = UiIcons.Shade;
        var silhouette = UiKit.Picture(locked, "Silhouette", UiIcons.Car, UiKit.Center, new Vector2(150f, 150f), new Vector2(0f, 6f));
        silhouette.Color = new Color(0.16f, 0.22f, 0.4f, 0.28f);
        UiKit.Picture(locked, "Lock", UiIcons.Lock, UiKit.Center, new Vector2(88f, 88f), new Vector2(0f, -18f));
        UiKit.Label(locked, "Hint", "?", 44f, Color.White, UiKit.TopRight, new Vector2(56f, 56f), new Vector2(-8f, -6f));
        cell.lockedImage = locked.GameObject;

        var frame = UiKit.Stretched(rt, "Highlighting", -7f, -7f, -7f, -7f);
        var frameImage = UiKit.Fill(frame, Color.Clear, 40f, raycast: false);
        frameImage.OutlineColor = highlight;
        frameImage.OutlineWidth = 9f;
        var badge = UiKit.Node(frame, "Badge", UiKit.TopRight, new Vector2(62f, 62f), new Vector2(8f, 8f));
        var badgeFace = UiKit.Fill(badge, UiPalette.Green, 31f, raycast: false);
        badgeFace.OutlineColor = Color.White;
        badgeFace.OutlineWidth = 5f;
        UiKit.Picture(badge, "Check", UiIcons.Check, UiKit.Center, new Vector2(44f, 44f));
        frame.GameObject.SetActive(false);
        cell.highlighting = frame.GameObject;

        // the car stands on its own spot of the stage, with a camera that draws it once into the cell's picture
        var spot = new SceneObject("ShopCell" + (index + 1) + " Spot");
        spot.Transform.SetParent(stage.Transform, worldPositionStays: false);
        spot.Transform.LocalPosition = new Vector3(index * STAGE_SPACING, 0f, 0f);
        var holder = new SceneObject("SkinHolder");
        holder.Transform.SetParent(spot.Transform, worldPositionStays: false);
        // a slight turn toward the camera shows the car's front and side
        holder.Transform.LocalRotation = Euler.FromEuler(0f, 12f, 0f);
        cell.skinHolder = holder.Transform;
        var disc = new SceneObject("Pedestal") { Layer = ShopCell.UI_LAYER };
        disc.Transform.SetParent(spot.Transform, worldPositionStays: false);
        disc.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        var discRenderer = disc.AddComponent<MeshRenderer>();
        discRenderer.Mesh = pedestal;
        discRenderer.SharedMaterial = pedestalPaint;
        discRenderer.ReceiveShadows = true;

        var cameraObject = new SceneObject("PreviewCamera");
        cameraObject.Transform.SetParent(spot.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = PreviewCameraOffset;
        cameraObject.Transform.LocalRotation = LookRotation(PreviewLookAt - PreviewCameraOffset);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.FieldOfView = PREVIEW_FIELD_OF_VIEW;
        camera.NearClip = 0.1f;
        camera.FarClip = 20f;
        camera.ClearColor = new Color(1f, 1f, 1f, 0f); // the cell's face shows around the car
        camera.CullingMask = 1 << ShopCell.UI_LAYER;
        camera.RendersContinuously = false;
        cell.previewCamera = camera;
        return cell;
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        float yaw = MathF.Atan2(f.X, f.Z) * Euler.RAD_TO_DEG;
        float pitch = -MathF.Asin(f.Y) * Euler.RAD_TO_DEG;
        return Euler.FromEuler(pitch, yaw, 0f);
    }

    // the dots in the middle and the arrows at the far ends, so the random button's tag fits between dots and arrow
    private static void BuildPaging(RectTransform sheet, MenuScreen menu, ref float y)
    {
        var bar = UiKit.Node(sheet, "Paging", UiKit.TopCenter, new Vector2(1000f, PAGING_HEIGHT), new Vector2(0f, y));
        y -= PAGING_HEIGHT;
        int pages = menu.shopPages.Length;
        var dots = new Image[pages];
        float spacing = 46f;
        for (int i = 0; i < pages; i++)
        {
            var dot = UiKit.Node(bar, "PageDot" + (i + 1), UiKit.Center, new Vector2(26f, 26f), new Vector2((i - (pages - 1) * 0.5f) * spacing, 0f));
            var image = UiKit.Fill(dot, Color.White, 13f, raycast: false);
            image.OutlineColor = new Color(0.16f, 0.22f, 0.4f, 0.35f);
            image.OutlineWidth = 3f;
            dots[i] = image;
        }
        menu.shopPageDots = dots;
        menu.activeDotColor = UiPalette.Orange;
        menu.inactiveDotColor = UiPalette.Hex("#D3DCEB");
        var arrow = new Vector2(100f, PAGING_HEIGHT);
        menu.previousPageButton = UiKit.CasualButton(bar, "PreviousPageButton", ButtonLook.Blue, UiKit.MiddleLeft, arrow, new Vector2(0f, 0f),
            null, ShopIcons.ArrowLeft, radius: 32f);
        menu.nextPageButton = UiKit.CasualButton(bar, "NextPageButton", ButtonLook.Blue, UiKit.MiddleRight, arrow, new Vector2(0f, 0f),
            null, ShopIcons.ArrowRight, radius: 32f);
    }

    private static void BuildButtons(RectTransform sheet, MenuScreen menu, ref float y)
    {
        // the first row: the video button and the random one side by side, as wide together as the holiday button
        y -= 6f;
        var video = UiKit.CasualButton(sheet, "ShopVideoButton", ButtonLook.Green, UiKit.TopCenter, new Vector2(430f, BUTTON_HEIGHT), new Vector2(-290f, y),
            null, null, radius: 48f);
        var videoRt = video.RectTransform;
        UiKit.Picture(videoRt, "Video", UiIcons.Video, UiKit.MiddleLeft, new Vector2(96f, 96f), new Vector2(26f, 4f));
        var prizeBox = UiKit.Node(videoRt, "PrizeBox", UiKit.MiddleLeft, new Vector2(190f, 100f), new Vector2(126f, 4f));
        var prize = UiKit.BoldLabel(prizeBox, "Prize", "+150", 66f, Color.White, UiPalette.GreenLip);
        prize.Alignment = BoxAlignment.MiddleCenter;
        UiKit.Picture(videoRt, "Coin", UiIcons.Coin, UiKit.MiddleRight, new Vector2(92f, 92f), new Vector2(-24f, 4f));
        menu.adButton = video;
        menu.adPrizeText = prize;

        var random = PriceButton(sheet, "OpenSkinButton", ButtonLook.Orange, ShopIcons.Dice, "RANDOM CAR", MenuScreen.OPEN_CAR_PRICE,
            new Vector2(566f, BUTTON_HEIGHT), new Vector2(222f, y), out var randomTag, out var randomShort);
        random.FocusableWhileOff = true; // the keys stop on it while it is short of coins, and it says why
        menu.openSkinButton = random;
        menu.openSkinShortfall = randomTag;
        menu.openSkinShortfallText = randomShort;
        y -= BUTTON_HEIGHT + ROW_GAP;

        var special = PriceButton(sheet, "SpecialOfferButton", ButtonLook.Purple, ShopIcons.Snowflake, "HOLIDAY CAR", MenuScreen.OPEN_CHRISTMAS_CAR_PRICE,
            new Vector2(1010f, BUTTON_HEIGHT), new Vector2(0f, y), out var specialTag, out var specialShort);
        special.FocusableWhileOff = true;
        menu.specialOfferShortfall = specialTag;
        var sparkle = UiKit.Picture(special.RectTransform, "Sparkle", ShopIcons.Sparkle, UiKit.TopLeft, new Vector2(50f, 50f), new Vector2(6f, 6f));
        sparkle.GameObject.AddComponent<Pulse>().amount = 0.25f;
        menu.specialOfferButton = special;
        menu.specialOfferShortfallText = specialShort;
        menu.openSpecialOfferButtonHeight = BUTTON_HEIGHT + ROW_GAP;
        y -= BUTTON_HEIGHT + ROW_GAP;
    }

    // a buy button: picture, what it buys, and the price in coins; a tag in the gap above it says how many coins are missing
    private static Button PriceButton(RectTransform parent, string name, ButtonLook look, Sprite icon, string caption, int price, Vector2 size, Vector2 offset,
        out SceneObject shortfallTag, out Text shortfall)
    {
        var button = UiKit.CasualButton(parent, name, look, UiKit.TopCenter, size, offset, null, null, radius: 48f);
        var rt = button.RectTransform;
        UiKit.Picture(rt, "Icon", icon, UiKit.MiddleLeft, new Vector2(104f, 104f), new Vector2(22f, 4f));
        float captionWidth = size.X - 130f - 230f;
        var captionBox = UiKit.Node(rt, "CaptionBox", UiKit.MiddleLeft, new Vector2(captionWidth, 90f), new Vector2(128f, 4f));
        var label = UiKit.BoldLabel(captionBox, "Caption", caption, 46f, Color.White, look.Lip);
        label.Alignment = BoxAlignment.MiddleLeft;

        var pricePill = UiKit.Node(rt, "Price", UiKit.MiddleRight, new Vector2(214f, 92f), new Vector2(-18f, 4f));
        UiKit.Fill(pricePill, new Color(0f, 0f, 0f, 0.18f), 46f, raycast: false);
        UiKit.Picture(pricePill, "Coin", UiIcons.Coin, UiKit.MiddleLeft, new Vector2(78f, 78f), new Vector2(8f, 0f));
        var amountBox = UiKit.Node(pricePill, "AmountBox", UiKit.MiddleRight, new Vector2(122f, 80f), new Vector2(-12f, 0f));
        var amount = UiKit.BoldLabel(amountBox, "Amount", price.ToString(CultureInfo.InvariantCulture), 52f, Color.White, look.Lip);
        amount.Alignment = BoxAlignment.MiddleCenter;

        shortfallTag = UiKit.Node(rt, "Shortfall", UiKit.TopCenter, new Vector2(300f, TAG_HEIGHT), new Vector2(0f, TAG_HEIGHT + 3f)).GameObject;
        var tag = shortfallTag.GetComponent<RectTransform>()!;
        var tagFace = UiKit.Fill(tag, UiPalette.Red, TAG_HEIGHT * 0.5f, raycast: false);
        tagFace.OutlineColor = Color.White;
        tagFace.OutlineWidth = 4f;
        shortfall = UiKit.Label(UiKit.Stretched(tag, "Text", 12f, 12f, 2f, 4f), "Need 0 more", 30f, Color.White);
        tag.GameObject.SetActive(false);
        return button;
    }
}
