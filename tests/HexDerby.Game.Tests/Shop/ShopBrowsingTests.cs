/*
 * Tests the car shop of the main menu from the player's side: a real game is launched through
 * ShopHarness, driven by taps, swipes and keys, and then inspected. Each test starts with Launch,
 * which prepares a profile with chosen owned skins, and disposes the harness when it ends. Input
 * takes effect as the harness advances frames, so waits with RunSeconds stand between an action
 * and checks on anything animated, while state that must change at once is checked with no wait.
 * Page positions are compared through RowX and PageWidth, both in UI units.
 */
using System.Numerics;
using HexDerby.Engine.Input;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Shop;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// reach state through statics such as Prefs.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class ShopBrowsingTests
{
    /// <summary>
    /// The order matters: tests match this array against the shop cells by index, so Police is
    /// index 2 and its button is ShopCell3, while Formula is index 8 and ShopCell9.
    /// </summary>
    private static readonly string[] nine = ["Racer", "Taxi", "Police", "Jeep", "Buggy", "Pickup", "Van", "Muscle", "Formula"];

    /// <summary>
    /// Leaving out owned gives the player all nine skins. ToList makes a fresh list for each
    /// launch, so a game that changes OpenSkins cannot alter the shared array.
    /// </summary>
    private static ShopHarness Launch(string skin = "Police", string[]? owned = null)
    {
        var list = (owned ?? nine).ToList();
        return new ShopHarness(p =>
        {
            p.OpenSkins = list;
            p.Skin = skin;
            p.SoftMoney = 100;
        }).Launch();
    }

    /// <summary>
    /// Zero on the first page and negative after it, since the row moves left to bring later pages
    /// into view.
    /// </summary>
    private static float RowX(ShopHarness shop) => shop.Menu.carSkinsRoot!.AnchoredPosition.X;

    /// <summary>
    /// Dividing pixels by the UI scale gives the screen width in the units AnchoredPosition uses;
    /// at a scale of 2, a 1000 pixel screen is 500 units wide.
    /// </summary>
    private static float PageWidth(ShopHarness shop) => shop.Engine.Input.ScreenSize.X / shop.Screens.UiRoot.ScaleFactor;

    [Fact]
    public void Opening_glides_the_camera_first_and_shows_the_panel_once_it_has_arrived()
    {
        using var shop = Launch();
        var camera = shop.Meta.StoreCamera!;
        shop.Tap("ShopButton");
        Assert.True(shop.Menu.IsStoreOpen);
        Assert.True(camera.IsGettingCloser);
        Assert.False(shop.Menu.store!.GameObject.ActiveSelf);
        Assert.Null(shop.Find("ShopButton"));
        Assert.False(shop.Menu.levelsPanel!.ActiveSelf);
        Assert.Equal(1, shop.Player.ShopOpenCount);

        // Halfway through the glide the panel must still be hidden; the second run covers the
        // other half plus 0.1 s of margin for frame steps.
        shop.RunSeconds(shop.Config.StoreCameraMotionDuration * 0.5);
        Assert.False(shop.Menu.store.GameObject.ActiveSelf);
        shop.RunSeconds(shop.Config.StoreCameraMotionDuration * 0.5 + 0.1);
        Assert.True(shop.Menu.store.GameObject.ActiveSelf);
        Assert.False(camera.IsGettingCloser);

        // the profile kept the count
        Assert.Equal(1, HexDerby.Game.Common.Prefs.LoadPlayer()!.ShopOpenCount);
    }

    [Fact]
    public void In_the_showroom_the_car_stands_in_view_above_the_panel()
    {
        using var shop = Launch();
        shop.OpenShop();
        // Lays the UI out before the panel's ScreenRect is read below as the lower limit for the
        // car.
        shop.Engine.UI.Layout();
        var camera = shop.Meta.FollowCamera!.GetComponent<HexDerby.Engine.Rendering.Camera>()!;
        var car = shop.Meta.Game.PlayerTransform.Position;
        Assert.True(camera.Transform.Position.Y > car.Y + 0.5f, $"the camera at {camera.Transform.Position} is not above the car at {car}");
        var onScreen = camera.WorldToScreenPoint(car);
        var screen = shop.Engine.Input.ScreenSize;
        // Depth is checked as well as X and Y, because a point behind the camera can still project
        // to coordinates inside the screen.
        Assert.True(onScreen.Z > 0f, "the car is behind the camera");
        Assert.InRange(onScreen.X, screen.X * 0.2f, screen.X * 0.8f);
        // Screen Y grows downward here, so a value smaller than the panel's top edge means the car
        // is above the panel.
        Assert.InRange(onScreen.Y, screen.Y * 0.1f, shop.Menu.store!.ScreenRect.Y);
    }

    [Fact]
    public void Closing_hides_the_panel_and_cuts_the_camera_back_behind_the_car_at_once()
    {
        using var shop = Launch();
        shop.OpenShop();
        // Sound counts add up over the whole run, so the test compares with a baseline taken just
        // before the tap.
        int clicks = shop.Sounds("Click");
        shop.Tap("CloseStoreButton");
        Assert.False(shop.Menu.IsStoreOpen);
        Assert.False(shop.Menu.store!.GameObject.ActiveSelf);
        Assert.Equal(clicks + 1, shop.Sounds("Click"));

        // no flight back over the car (it turned the view to the field's edge and the sky): the follow view at once
        var follow = shop.Meta.FollowCamera!;
        // No RunSeconds comes before these checks, so a camera that flew back over time would fail
        // them.
        Assert.False(shop.Meta.StoreCamera!.IsMovingAway);
        Assert.True(follow.Enabled);
        Assert.True(Vector3.Distance(follow.GetDestinationPosition(), follow.Transform.Position) < 0.01f,
            $"the camera is at {follow.Transform.Position}, its following place {follow.GetDestinationPosition()}");
        Vector3 toCar = Vector3.Normalize(shop.Meta.Game.PlayerTransform.Position - follow.Transform.Position);
        // For unit vectors the dot product is the cosine of the angle between them, so 0.95 allows
        // the view to be off the car by about 18 degrees.
        Assert.True(Vector3.Dot(follow.Transform.Forward, toCar) > 0.95f, "the camera does not look at the car");

        // and the shop opens again right away
        shop.Tap("ShopButton");
        Assert.True(shop.Menu.IsStoreOpen);
        Assert.Equal(2, shop.Player.ShopOpenCount);
    }

    [Fact]
    public void Escape_closes_a_popup_over_the_shop_first_and_then_the_shop_itself()
    {
        using var shop = Launch();
        shop.OpenShop();
        shop.Tap("SettingsButton");
        shop.RunSeconds(0.5);
        var settings = Assert.IsType<SettingsPopup>(shop.Screens.TopOpenPopup());

        shop.Input.PressKey(Key.Escape);
        shop.Host.RunFrames(2);
        // One key press may close only one layer: the popup goes, and the shop under it must still
        // be open.
        Assert.False(settings.IsShow);
        Assert.True(shop.Menu.IsStoreOpen);
        shop.RunSeconds(1);

        shop.Input.PressKey(Key.Escape);
        shop.Host.RunFrames(2);
        Assert.False(shop.Menu.IsStoreOpen);
        Assert.False(shop.Menu.store!.GameObject.ActiveSelf);
        Assert.True(shop.Meta.FollowCamera!.Enabled); // the camera is back behind the car
        Assert.Same(shop.Menu, shop.Screens.CurrentScreen);

        // on the menu itself the back key asks whether to quit
        shop.RunSeconds(shop.Config.StoreCameraMotionDuration + 0.2);
        shop.Input.PressKey(Key.Escape);
        shop.Host.RunFrames(2);
        Assert.Same(shop.Menu, shop.Screens.CurrentScreen);
        Assert.IsType<QuitPopup>(shop.Screens.TopOpenPopup());
    }

    [Fact]
    public void The_worn_skins_cell_is_selected_and_its_page_is_shown_when_the_shop_opens()
    {
        using var shop = Launch(skin: "Formula");
        shop.OpenShop();
        // Formula is the ninth skin and its cell is on the second page, so opening there shows
        // that the page follows the worn skin and does not just start at 0.
        Assert.Equal(1, shop.Menu.CurrentShopPage);
        Assert.True(shop.Menu.ShopCells[8].IsHighlighted);
        Assert.Single(shop.Menu.ShopCells, c => c.IsHighlighted);
        Assert.Equal(-PageWidth(shop), RowX(shop), 1);
        Assert.Equal(nine, shop.Menu.ShopCells.Take(nine.Length).Select(c => c.SkinName));
        // Cells past the nine skins exist but carry no skin name.
        Assert.All(shop.Menu.ShopCells.Skip(nine.Length), c => Assert.Null(c.SkinName));
    }

    [Fact]
    public void Pages_stand_one_screen_width_apart()
    {
        using var shop = Launch();
        shop.OpenShop();
        float width = PageWidth(shop);
        for (int i = 0; i < shop.Menu.shopPages.Length; i++)
        {
            // Page i sits at i widths inside the row, so moving the row to minus i widths brings
            // that page to the screen's origin.
            Assert.Equal(i * width, shop.Menu.shopPages[i].AnchoredPosition.X, 1);
            Assert.Equal(0f, shop.Menu.shopPages[i].AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Swipes_and_arrows_flip_pages_and_do_nothing_beyond_either_end()
    {
        using var shop = Launch();
        shop.OpenShop();
        Assert.Equal(0, shop.Menu.CurrentShopPage);
        int flips = shop.Sounds("PageFlip");
        // Half the screen width; a positive stroke moves right toward the previous page, a
        // negative one left toward the next.
        float stroke = shop.Engine.Input.ScreenSize.X * 0.5f;

        // first page: a swipe to the right has nowhere to go, and the left arrow is not offered
        shop.Swipe(stroke);
        shop.RunSeconds(0.5);
        Assert.Equal(0, shop.Menu.CurrentShopPage);
        Assert.Equal(flips, shop.Sounds("PageFlip"));
        Assert.Null(shop.Find("PreviousPageButton"));

        shop.Swipe(-stroke);
        // The page index changes as soon as the flip starts; only the row's position needs the
        // wait that follows.
        Assert.Equal(1, shop.Menu.CurrentShopPage);
        Assert.Equal(flips + 1, shop.Sounds("PageFlip"));
        shop.RunSeconds(0.5);
        Assert.Equal(-PageWidth(shop), RowX(shop), 1);

        // last page: a swipe to the left has nowhere to go, and the right arrow is not offered
        shop.Swipe(-stroke);
        shop.RunSeconds(0.5);
        Assert.Equal(1, shop.Menu.CurrentShopPage);
        Assert.Equal(flips + 1, shop.Sounds("PageFlip"));
        Assert.Null(shop.Find("NextPageButton"));

        shop.Tap("PreviousPageButton");
        Assert.Equal(0, shop.Menu.CurrentShopPage);
        shop.RunSeconds(0.5);
        Assert.Equal(0f, RowX(shop), 1);
        shop.Tap("NextPageButton");
        Assert.Equal(1, shop.Menu.CurrentShopPage);
        // Three flips count: one swipe left and the two arrow taps. The two swipes beyond the ends
        // add no sound.
        Assert.Equal(flips + 3, shop.Sounds("PageFlip"));
    }

    [Fact]
    public void A_swipe_during_a_page_flip_is_ignored_and_slow_or_upward_strokes_flip_nothing()
    {
        using var shop = Launch();
        shop.OpenShop();
        float stroke = shop.Engine.Input.ScreenSize.X * 0.5f;
        shop.Tap("NextPageButton");
        Assert.True(shop.Menu.IsSwipeInProgress);
        // back while the row still slides: ignored
        shop.Swipe(stroke, frames: 3);
        // From page 1 an accepted stroke to the right would have led to page 0. The stroke lasts
        // only 3 frames so that it ends while the row is still moving.
        Assert.Equal(1, shop.Menu.CurrentShopPage);
        shop.RunSeconds(0.5);
        // The slide must be over before the next strokes, or they would be ignored for that reason
        // and prove nothing about direction or speed.
        Assert.False(shop.Menu.IsSwipeInProgress);

        shop.Swipe(0f, -shop.Engine.Input.ScreenSize.Y * 0.3f);
        shop.RunSeconds(0.5);
        Assert.Equal(1, shop.Menu.CurrentShopPage);

        // the same stroke, held too long before lifting
        shop.Swipe(stroke, frames: 90);
        shop.RunSeconds(0.5);
        Assert.Equal(1, shop.Menu.CurrentShopPage);

        // The same distance at the default speed does flip, which shows that the 90-frame stroke
        // failed because of its duration and not its length.
        shop.Swipe(stroke);
        Assert.Equal(0, shop.Menu.CurrentShopPage);
    }

    [Fact]
    public void The_row_slides_linearly_over_the_flip_time_from_where_it_was()
    {
        using var shop = Launch();
        shop.OpenShop();
        float width = PageWidth(shop);
        float duration = shop.Menu.swipeDuration;
        shop.Tap("NextPageButton");
        // Progress is measured on the engine clock, since RunSeconds advances whole frames and may
        // not stop exactly at the halfway point.
        double start = shop.Engine.Time.TimeAsDouble;
        shop.RunSeconds(duration * 0.5);
        float fraction = -RowX(shop) / width;
        double elapsed = shop.Engine.Time.TimeAsDouble - start;
        // With half the duration elapsed the expected fraction is 0.5, and 0.4 to 0.6 passes.
        Assert.InRange(fraction, elapsed / duration - 0.1, elapsed / duration + 0.1);
        // This takes the total to about one and a half durations, so the row must also stop at its
        // target and not slide past it.
        shop.RunSeconds(duration);
        Assert.Equal(-width, RowX(shop), 1);
        Assert.False(shop.Menu.IsSwipeInProgress);
    }

    [Fact]
    public void Tapping_a_locked_cell_only_clicks_and_an_owned_cell_dresses_the_car_with_the_change_car_sound()
    {
        using var shop = Launch(skin: "Police");
        shop.OpenShop();
        shop.Tap("NextPageButton");
        shop.RunSeconds(0.5);
        int clicks = shop.Sounds("Click");
        // Cell 12 is index 11, beyond the nine owned skins, so it is locked.
        shop.Tap("ShopCell12");
        Assert.Equal(clicks + 1, shop.Sounds("Click"));
        Assert.Equal("Police", shop.Player.Skin);
        Assert.False(shop.Menu.ShopCells[11].IsHighlighted);

        int flips = shop.Sounds("PageFlip");
        shop.Tap("ShopCell9");
        Assert.Equal("Formula", shop.Player.Skin);
        // The profile and the car in the scene are checked separately, as one could change without
        // the other.
        Assert.Equal("Formula", shop.PlayerCarSkin);
        Assert.Equal(1, shop.Sounds("ChangeCar"));
        // Choosing an owned skin plays the page flip sound too, although the page stays the same.
        Assert.Equal(flips + 1, shop.Sounds("PageFlip"));
        Assert.True(shop.Menu.ShopCells[8].IsHighlighted);
        Assert.Single(shop.Menu.ShopCells, c => c.IsHighlighted);
    }

    [Fact]
    public void A_selected_skin_survives_a_save_and_a_reload()
    {
        string dir;
        using (var first = Launch(skin: "Police"))
        {
            first.OpenShop();
            first.Tap("ShopCell5");
            Assert.Equal("Buggy", first.Player.Skin);
            dir = first.DataDirectory;
            // the next run reads the folder this one leaves behind
            using var second = new ShopHarness(previousRunDir: dir).Launch();
            // The second game starts while the first is not yet disposed, so the choice must
            // already have been written to disk when the cell was tapped. Buggy differs from the
            // starting Police, so the value can only come from that save.
            Assert.Equal("Buggy", second.Player.Skin);
            Assert.Equal(nine, second.Player.OpenSkins);
            Assert.Equal("Buggy", second.PlayerCarSkin);
            second.OpenShop();
            Assert.True(second.Menu.ShopCells[4].IsHighlighted);
            Assert.Single(second.Menu.ShopCells, c => c.IsHighlighted);
        }
    }

    [Fact]
    public void Each_owned_cell_draws_its_car_once_and_a_locked_cell_never()
    {
        using var shop = Launch();
        shop.OpenShop();
        shop.RunSeconds(1);
        var cells = shop.Menu.ShopCells;
        for (int i = 0; i < cells.Count; i++)
        {
            var camera = cells[i].PreviewCamera!;
            Assert.False(camera.RendersContinuously);
            // Indexes 0 to 8 are owned and drawn once; from 9 on the count stays 0 even after a
            // second in the open shop.
            Assert.Equal(i < nine.Length ? 1 : 0, camera.RenderCount);
            Assert.Equal(i >= nine.Length, cells[i].lockedImage!.ActiveSelf);
            Assert.Equal(i < nine.Length, cells[i].preview!.GameObject.ActiveSelf);
            Assert.Same(camera.TargetTexture, cells[i].preview!.RenderTexture);
        }
        var model = cells[0].CarModel!;
        Assert.Equal("Racer", model.Name);
        // Inactive children are included, so that a part of the model switched on later is on the
        // UI layer as well.
        Assert.All(model.GetComponentsInChildren<HexDerby.Engine.Rendering.MeshRenderer>(includeInactive: true),
            r => Assert.Equal(ShopCell.UI_LAYER, r.GameObject.Layer));
        // the models stand beyond the match camera's far plane
        var matchCamera = shop.Meta.FollowCamera!.GetComponent<HexDerby.Engine.Rendering.Camera>()!;
        Assert.True(Vector3.Distance(model.Transform.Position, matchCamera.Transform.Position) > matchCamera.FarClip * 2f);

        // closing and opening again draws nothing anew and builds no second model
        shop.Tap("CloseStoreButton");
        shop.RunSeconds(shop.Config.StoreCameraMotionDuration + 0.2);
        shop.OpenShop();
        shop.RunSeconds(0.5);
        // The count is still 1 for the whole run, so reopening has reused the picture already in
        // each cell's texture.
        Assert.All(cells.Take(nine.Length), c => Assert.Equal(1, c.PreviewCamera!.RenderCount));
        Assert.Same(model, cells[0].CarModel);
        // A second model left beside the first would not show in the check on CarModel, so the
        // holder's children are counted too.
        Assert.Single(cells[0].skinHolder!.Children);
    }
}
