/*
 * Checks the shop's rewarded video, the panel's place under a banner, and how the shop treats
 * profiles with unknown or surplus skin names. The video tests tap the button and then raise the
 * SDK's callbacks by hand, since these decide whether coins are paid and when the button works
 * again. The profile tests launch with unusual owned lists and compare the cells with the profile,
 * which must keep every name.
 */
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Shop;

[Collection(StaticServicesCollection.NAME)]
public sealed class ShopVideoAndProfileTests
{
    /// <summary>
    /// Starts from 100 coins by default, the base that the expected totals below add to.
    /// </summary>
    private static ShopHarness Launch(int coins = 100) => new ShopHarness(p =>
    {
        p.SoftMoney = coins;
        p.OpenSkins = ["Racer", "Taxi"];
        p.Skin = "Racer";
    }).Launch();

    /// <summary>
    /// A reward callback pays and frees the button even when no hidden callback follows. Displayed
    /// and clicked alone settle nothing, so the button stays disabled in those rows.
    /// </summary>
    public static TheoryData<bool, string[], int, bool> VideoOutcomes => new()
    {
        // ready, SDK callbacks after the show, coins paid, button usable again
        { true, ["rewarded-displayed", "rewarded-reward", "rewarded-hidden"], 150, true },
        { true, ["rewarded-displayed", "rewarded-hidden"], 0, true },
        { true, ["rewarded-failed-to-display"], 0, true },
        { false, [], 0, true },
        { true, ["rewarded-displayed"], 0, false },
        { true, ["rewarded-displayed", "rewarded-clicked"], 0, false },
        { true, ["rewarded-displayed", "rewarded-clicked", "rewarded-reward"], 150, true },
    };

    [Theory]
    [MemberData(nameof(VideoOutcomes))]
    public void Only_a_watched_shop_video_pays_and_the_button_waits_for_the_outcome(bool ready, string[] callbacks, int paid, bool usableAfter)
    {
        using var shop = Launch();
        shop.OpenShop();
        shop.Sdk.RewardedReady = ready;
        if (ready)
        {
            shop.Sdk.Raise("rewarded-loaded");
        }
        // The sound count is compared with this starting value, so only sounds made from here on
        // matter.
        int coinSounds = shop.Sounds("CollectCoins");
        shop.Tap("ShopVideoButton");
        if (ready)
        {
            // While the outcome is open the button is disabled, so a second tap cannot request
            // another video.
            Assert.False(shop.Menu.adButton!.Interactable);
            Assert.Equal(1, shop.Sdk.CountCalls("show-rewarded"));
        }
        foreach (var callback in callbacks)
        {
            shop.Sdk.Raise(callback);
            shop.Host.Step();
        }
        Assert.Equal(100 + paid, shop.Player.SoftMoney);
        Assert.Equal(paid > 0 ? 1 : 0, shop.Player.ShopRewardedVideosWatched);
        Assert.Equal(paid > 0 ? 1 : 0, shop.Sounds("CollectCoins") - coinSounds);
        Assert.Equal(usableAfter, shop.Menu.adButton!.Interactable);
        if (paid > 0)
        {
            // The profile is loaded again from storage to prove that the payment was saved and not
            // only held in memory.
            var stored = Prefs.LoadPlayer()!;
            Assert.Equal(100 + paid, stored.SoftMoney);
            Assert.Equal(1, stored.ShopRewardedVideosWatched);
        }
        var shown = shop.Recorded.Events.Where(e => e.Name.StartsWith("video_ads_", StringComparison.Ordinal)).ToList();
        // Holds for the row without a ready video too: an attempt that shows nothing still leaves
        // an event naming the shop's placement.
        Assert.Contains(shown, e => e["placement"].StringValue == AdsPlacement.ShopRewardedVideo.ToAdsParamString());
    }

    [Theory]
    [InlineData(false, new string[0], true)]                                     // no fill
    [InlineData(true, new[] { "rewarded-failed-to-display" }, true)]             // a failed show
    [InlineData(true, new[] { "rewarded-displayed", "rewarded-hidden" }, false)] // closed early: no message
    public void A_shop_video_that_never_shows_opens_the_no_video_popup_and_the_button_works_again(bool ready, string[] callbacks, bool told)
    {
        using var shop = Launch();
        shop.OpenShop();
        shop.Sdk.RewardedReady = ready;
        shop.Tap("ShopVideoButton");
        foreach (var callback in callbacks)
        {
            shop.Sdk.Raise(callback);
        }
        // Gives the popup frames in which to open before the screens are asked for the topmost
        // one.
        shop.Host.RunFrames(2);

        if (told)
        {
            var noAd = Assert.IsType<NoAdPopup>(shop.Screens.TopOpenPopup());
            shop.Tap("OkButton");
            shop.RunSeconds(0.5);
            Assert.False(noAd.IsAlive);
        }
        // Reached in both branches: either the message was dismissed above, or the early close
        // opened none.
        Assert.Null(shop.Screens.TopOpenPopup());
        Assert.True(shop.Menu.IsStoreOpen);
        Assert.Equal(100, shop.Player.SoftMoney);

        // A second attempt shows that the failed one left the shop ready to listen again and able
        // to pay.
        shop.Sdk.RewardedReady = true;
        shop.Tap("ShopVideoButton");
        shop.Sdk.Raise("rewarded-reward");
        Assert.Equal(100 + shop.Config.RewardedVideoShopPrize, shop.Player.SoftMoney);
    }

    [Fact]
    public void After_a_watched_video_later_outcomes_reach_the_shop_no_more()
    {
        using var shop = Launch();
        shop.OpenShop();
        shop.Sdk.RewardedReady = true;
        shop.Sdk.Raise("rewarded-loaded");
        shop.Tap("ShopVideoButton");
        shop.Sdk.Raise("rewarded-reward");
        // a second reward callback (a confused SDK) pays nothing more: the shop has stopped listening
        shop.Sdk.RewardedReady = true;
        shop.Sdk.Raise("rewarded-loaded");
        shop.Sdk.Raise("rewarded-reward");
        // The starting 100 plus a single payment of 150; a second payment would give 400.
        Assert.Equal(250, shop.Player.SoftMoney);
    }

    [Fact]
    public void An_outcome_outside_the_vocabulary_is_refused_by_name()
    {
        using var shop = Launch();
        // The handler is called directly because 42 is only a cast number, which none of the SDK
        // callbacks used here would produce.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => shop.Menu.AdvertisementOnOnRewardedVideo((AdsStatus)42));
        Assert.Equal("status", error.ParamName);
    }

    [Fact]
    public void A_shown_banner_keeps_the_panel_clear_of_it()
    {
        using var shop = Launch();
        var store = shop.Menu.store!;
        // Both vertical offsets are first moved to odd values, so the checks below cannot pass on
        // the starting layout. The horizontal one is remembered to show that the banner changes
        // the height alone.
        store.OffsetMax = new System.Numerics.Vector2(store.OffsetMax.X, 3f);
        store.OffsetMin = new System.Numerics.Vector2(store.OffsetMin.X, 40f);
        float left = store.OffsetMin.X;
        Advertisement.CanShowBanner = true;
        shop.Sdk.Raise("initialized");
        shop.Sdk.Raise("banner-loaded");
        Assert.Equal(shop.Config.BannerHeight, store.OffsetMax.Y, 3);
        Assert.Equal(0f, store.OffsetMin.Y, 3);
        Assert.Equal(left, store.OffsetMin.X, 3);
    }

    [Fact]
    public void A_profile_naming_a_skin_the_configuration_no_longer_has_wears_the_default_and_loses_nothing()
    {
        string[] owned = ["Racer", "Batmobile", "Taxi"];
        using var shop = new ShopHarness(p =>
        {
            p.SoftMoney = 700;
            p.OpenSkins = [.. owned];
            p.Skin = "Batmobile";
        }).Launch();
        Assert.Equal(shop.Config.DefaultPlayerSkin.Name, shop.PlayerCarSkin);
        // The default is only worn: the profile keeps the unknown name, so nothing is overwritten.
        Assert.Equal("Batmobile", shop.Player.Skin);

        shop.OpenShop();
        var cells = shop.Menu.ShopCells;
        Assert.Equal("Racer", cells[0].SkinName);
        Assert.Null(cells[1].SkinName); // the retired skin has no picture, and keeps its place
        Assert.Equal("Taxi", cells[2].SkinName);
        Assert.True(cells[0].IsHighlighted, "the worn default skin should be the selected cell");

        shop.Tap("OpenSkinButton");
        shop.RunSeconds(0.5);
        var stored = Prefs.LoadPlayer()!;
        // The purchase is appended after the unknown name and not put in its place. Owned index
        // and cell index stay equal, so the fourth name shows in cell 3, and 700 coins less 500
        // leave 200.
        Assert.Equal(owned, stored.OpenSkins.Take(3));
        Assert.Equal(4, stored.OpenSkins.Count);
        Assert.Equal(stored.OpenSkins[3], cells[3].SkinName);
        Assert.Equal(200, stored.SoftMoney);
    }

    [Fact]
    public void A_profile_owning_more_names_than_there_are_cells_opens_the_shop_and_shows_what_fits()
    {
        // Gives 20 different unknown names alternating with 20 repeats of "Taxi"; with "Racer" in
        // front the list has 41 entries. It therefore tests unknown names, duplicates and overflow
        // together, and the worn skin matches many entries.
        var many = Enumerable.Range(0, 40).Select(i => i % 2 == 0 ? "Gone" + i : "Taxi").ToList();
        many.Insert(0, "Racer");
        using var shop = new ShopHarness(p =>
        {
            p.OpenSkins = many;
            p.Skin = "Taxi";
        }).Launch();
        shop.OpenShop();
        Assert.Equal("Racer", shop.Menu.ShopCells[0].SkinName);
        // Names without a cell must stay in the profile, so the count is still 41 after opening.
        Assert.Equal(many.Count, shop.Player.OpenSkins.Count);
    }
}
