/*
 * Drives the shop screen through a headless harness and checks what buying a skin does to the
 * profile, the car, the cells, the saves, the sounds and the recorded events. A test launches a
 * ShopHarness with a prepared profile, opens the shop, taps a button or raises its click directly,
 * and then reads the results back. Expected names come from the built-in configuration and
 * expected amounts from the MenuScreen prices. The shop must be launched and opened before its
 * buttons are tapped, and the harness is disposed at the end of the test.
 */
using HexDerby.Content.Scenes;
using HexDerby.Engine.Mathematics;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Shop;

/// <summary>
/// Tests sharing an xUnit collection run one after another. That matters here because
/// Player.ProfileSaved is a static event, so a purchase in a parallel test would reach the handlers
/// counted below.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class ShopPurchaseTests
{
    /// <summary>
    /// The skins a typical test profile owns. Their number also gives the cell a first purchase
    /// lands in: three owned skins fill cells 0 to 2, so the new one goes to cell 3.
    /// </summary>
    private static readonly string[] starter = ["Racer", "Taxi", "Police"];

    /// <summary>
    /// Starts a shop with the given coins and owned skins. The names are copied into a new list, so
    /// a purchase that appends to the profile leaves the caller's collection as it was. Without an
    /// explicit skin the first owned one is worn, so the sequence must not be empty in that case.
    /// </summary>
    private static ShopHarness Launch(int coins, IEnumerable<string> owned, string? skin = null)
    {
        var list = owned.ToList();
        var shop = new ShopHarness(p =>
        {
            p.SoftMoney = coins;
            p.OpenSkins = list;
            p.Skin = skin ?? list[0];
        });
        return shop.Launch();
    }

    /// <summary>
    /// Used to work out expected names and the list of candidates for the random pick, in
    /// configuration order.
    /// </summary>
    private static readonly GameConfig config = ContentCatalog.CreateBuiltInConfig();

    private static List<string> OrdinaryNames() => config.OrdinarySkins.Select(s => s.Name).ToList();

    private static List<string> SeasonalNames() => config.ChristmasSkins.Select(s => s.Name).ToList();

    /// <summary>
    /// The cases sit on both sides of the price and on it: 499 coins fall one short, while 500 are
    /// just enough.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(501, true)]
    public void The_ordinary_buy_button_can_be_tapped_exactly_when_the_coins_cover_the_price(int coins, bool tappable)
    {
        using var shop = Launch(coins, starter);
        shop.OpenShop();
        // Find gives null for a button that cannot be tapped, so its result stands for tappability
        // here.
        Assert.Equal(tappable, shop.Find("OpenSkinButton") is not null);
        Assert.Equal(!tappable, shop.Menu.openSkinShortfall!.ActiveSelf);
        if (!tappable)
        {
            // For the 499 case this reads "Need 1 more".
            Assert.Equal("Need " + (MenuScreen.OPEN_CAR_PRICE - coins) + " more", shop.Menu.openSkinShortfallText!.Value);
        }
    }

    /// <summary>
    /// With 500 and 501 coins the rest is too small for a second skin, while 1700 leaves 1200,
    /// enough to keep the button tappable. The last availability check relies on this spread.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(501, 1)]
    [InlineData(1700, 1200)]
    public void Buying_opens_an_unowned_ordinary_skin_puts_it_on_the_car_and_takes_the_price(int coins, int left)
    {
        using var shop = Launch(coins, starter);
        shop.OpenShop();
        int saves = 0;
        // The event is static, so the handler is removed in the finally block; left in place, it
        // would go on counting saves made by later tests.
        Player.ProfileSaved += Count;
        try
        {
            shop.Tap("OpenSkinButton");
        }
        finally
        {
            Player.ProfileSaved -= Count;
        }
        shop.RunSeconds(0.5);

        var player = shop.Player;
        Assert.Equal(left, player.SoftMoney);
        Assert.Equal(starter.Length + 1, player.OpenSkins.Count);
        // A purchase is appended, so the last entry is the bought skin. Which one it is depends on
        // the random pick, hence the checks against sets of names and not against one name.
        string bought = player.OpenSkins[^1];
        Assert.DoesNotContain(bought, starter);
        Assert.Contains(bought, OrdinaryNames());
        Assert.Equal(bought, player.Skin);
        Assert.Equal(bought, shop.PlayerCarSkin);
        Assert.True(saves >= 1, "the purchase was not saved");
        Assert.Equal(new[] { MissionType.BuyCars }, shop.MissionReports);
        Assert.Equal(1, shop.Sounds("PurchaseCar"));

        // the new skin lands in the cell after the last owned one, selected
        var cell = shop.Menu.ShopCells[starter.Length];
        Assert.Equal(bought, cell.SkinName);
        Assert.True(cell.IsHighlighted);
        Assert.Single(shop.Menu.ShopCells, c => c.IsHighlighted);

        // Single also fails on a second matching event, so a purchase reported twice is caught
        // here.
        var unlock = shop.Recorded.Events.Single(e => e.Name == "skin_unlock");
        Assert.Equal("Shop", unlock["unlock_type"].StringValue);
        Assert.Equal("Car", unlock["skin_type"].StringValue);
        Assert.Equal(bought, unlock["skin_name"].StringValue);
        Assert.Equal("Starter", unlock["skin_pack"].StringValue);

        Assert.Equal(left >= MenuScreen.OPEN_CAR_PRICE, shop.Find("OpenSkinButton") is not null);
        void Count(Player _) => saves++;
    }

    /// <summary>
    /// Both kinds of purchase start from 2500 coins, which cover either price: the ordinary skin
    /// leaves 2000 and the special offer 1500.
    /// </summary>
    [Theory]
    [InlineData("OpenSkinButton", MenuScreen.OPEN_CAR_PRICE)]
    [InlineData("SpecialOfferButton", MenuScreen.OPEN_CHRISTMAS_CAR_PRICE)]
    public void A_purchase_reaches_storage_in_one_save_that_holds_the_skin_and_its_price(string button, int price)
    {
        using var shop = Launch(2500, starter);
        shop.OpenShop();
        var stored = new List<Player>();
        Player.ProfileSaved += Keep;
        try
        {
            shop.Tap(button);
        }
        finally
        {
            Player.ProfileSaved -= Keep;
        }

        // a stop after any save of the purchase must find it paid for: so there is only the one
        var saved = Assert.Single(stored);
        string bought = shop.Player.OpenSkins[^1];
        Assert.DoesNotContain(bought, starter);
        Assert.Equal(starter.Append(bought), saved.OpenSkins);
        Assert.Equal(bought, saved.Skin);
        Assert.Equal(2500 - price, saved.SoftMoney);
        // The argument is ignored on purpose: loading the profile back captures what storage holds
        // at the moment of the event, and not what the live object holds later.
        void Keep(Player _) => stored.Add(HexDerby.Game.Common.Prefs.LoadPlayer()!);
    }

    [Fact]
    public void With_too_few_coins_a_buy_that_gets_through_sells_nothing_and_says_why()
    {
        // 320 coins fall short of both prices, by 180 for the ordinary skin and by 680 for the
        // special offer, which are the two messages checked at the end.
        using var shop = Launch(320, starter);
        shop.OpenShop();
        // the disabled button cannot be tapped; a click raised past it changes nothing but the reason shown
        shop.Menu.openSkinButton!.Clicked.Invoke();
        shop.Menu.specialOfferButton!.Clicked.Invoke();
        shop.RunSeconds(0.3);
        Assert.Equal(320, shop.Player.SoftMoney);
        Assert.Equal(starter, shop.Player.OpenSkins);
        Assert.Equal(0, shop.Sounds("PurchaseCar"));
        Assert.DoesNotContain(shop.Recorded.Events, e => e.Name == "skin_unlock");
        Assert.Empty(shop.MissionReports);
        Assert.True(shop.Menu.openSkinShortfall!.ActiveSelf);
        Assert.Equal("Need 180 more", shop.Menu.openSkinShortfallText!.Value);
        Assert.Equal("Need 680 more", shop.Menu.specialOfferShortfallText!.Value);
    }

    [Fact]
    public void The_last_unowned_ordinary_skin_is_the_one_bought_and_the_button_then_hides_for_good()
    {
        var ordinary = OrdinaryNames();
        // Leaving out a single name reduces the random choice to one candidate, so the result is
        // known without knowing the seed.
        string last = ordinary[5];
        var owned = ordinary.Where(n => n != last).ToList();
        using var shop = Launch(2000, owned);
        shop.OpenShop();
        shop.Tap("OpenSkinButton");
        shop.RunSeconds(0.5);
        Assert.Equal(last, shop.Player.OpenSkins[^1]);
        Assert.Equal(last, shop.PlayerCarSkin);
        // 2000 coins less the price still cover another skin, so the button is hidden because
        // nothing is left to sell. The shortfall message must stay away for the same reason.
        Assert.False(shop.Menu.openSkinButton!.GameObject.ActiveSelf);
        Assert.False(shop.Menu.openSkinShortfall!.ActiveSelf);

        // more coins later do not bring it back
        shop.Player.SoftMoney = 9000;
        shop.RunSeconds(0.2);
        Assert.False(shop.Menu.openSkinButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_every_ordinary_skin_owned_the_button_is_gone_and_a_click_past_it_sells_nothing()
    {
        var ordinary = OrdinaryNames();
        // 5000 coins rule out a lack of money as the reason for the missing button.
        using var shop = Launch(5000, ordinary);
        shop.OpenShop();
        Assert.False(shop.Menu.openSkinButton!.GameObject.ActiveSelf);
        Assert.Null(shop.Find("OpenSkinButton"));
        shop.Menu.openSkinButton.Clicked.Invoke();
        Assert.Equal(5000, shop.Player.SoftMoney);
        Assert.Equal(ordinary.Count, shop.Player.OpenSkins.Count);
        // the special offer is still for sale
        Assert.NotNull(shop.Find("SpecialOfferButton"));
    }

    [Fact]
    public void The_last_special_offer_skin_hides_its_button_and_lowers_the_panel_by_the_button_height()
    {
        var seasonal = SeasonalNames();
        // The starter skins come first because Launch wears the first name. Skipping one seasonal
        // skin leaves exactly one special offer to buy, and the 1000 coins pay for it with nothing
        // left.
        var owned = starter.Concat(seasonal.Skip(1)).ToList();
        using var shop = Launch(1000, owned);
        shop.OpenShop();
        var store = shop.Menu.store!;
        // The last argument is the number of decimal places compared, here and in the offset
        // checks below.
        Assert.Equal(shop.Config.BannerHeight, store.OffsetMax.Y, 3);
        Assert.Equal(0f, store.OffsetMin.Y, 3);

        shop.Tap("SpecialOfferButton");
        shop.RunSeconds(0.5);
        Assert.Equal(seasonal[0], shop.Player.OpenSkins[^1]);
        Assert.Equal(0, shop.Player.SoftMoney);
        Assert.False(shop.Menu.specialOfferButton!.GameObject.ActiveSelf);
        // Only the top edge moves down by the height of the vanished button; the bottom edge stays
        // at zero, so the panel gets shorter.
        Assert.Equal(shop.Config.BannerHeight - shop.Menu.openSpecialOfferButtonHeight, store.OffsetMax.Y, 3);
        Assert.Equal(0f, store.OffsetMin.Y, 3);
        var unlock = shop.Recorded.Events.Single(e => e.Name == "skin_unlock");
        Assert.Equal("Christmas", unlock["skin_pack"].StringValue);
        Assert.Equal(seasonal[0], unlock["skin_name"].StringValue);
    }

    [Fact]
    public void A_bought_skin_on_the_next_page_slides_that_page_in_without_the_flip_sound()
    {
        var ordinary = OrdinaryNames();
        // Owning exactly one page of skins puts the next purchase in the first cell of the second
        // page, whose index equals the page size.
        var owned = ordinary.Take(MenuScreen.COUNT_SHOP_CELL_IN_PAGE).ToList();
        using var shop = Launch(600, owned);
        shop.OpenShop();
        // Counted after opening, so that flips heard before the purchase do not matter.
        int flips = shop.Sounds("PageFlip");
        shop.Tap("OpenSkinButton");
        shop.RunSeconds(0.6);
        Assert.Equal(1, shop.Menu.CurrentShopPage);
        Assert.Equal(flips, shop.Sounds("PageFlip"));
        Assert.True(shop.Menu.ShopCells[MenuScreen.COUNT_SHOP_CELL_IN_PAGE].IsHighlighted);
        Assert.Equal(shop.Menu.shopPageDots[1].Color, shop.Menu.activeDotColor);
        Assert.Equal(shop.Menu.shopPageDots[0].Color, shop.Menu.inactiveDotColor);
    }

    [Fact]
    public void The_shops_generator_is_seeded_from_the_calendar_so_the_same_moment_picks_the_same_skin()
    {
        // Plays one whole purchase with the clock set to the given moment and returns the skin it
        // picked. Now is set in the initializer, before Launch, so the shop sees that moment from
        // its start.
        string Pick(DateTime now)
        {
            using var shop = new ShopHarness(p =>
            {
                p.SoftMoney = 500;
                p.OpenSkins = [.. starter];
                p.Skin = "Racer";
            })
            { Now = now };
            shop.Launch();
            shop.OpenShop();
            shop.Tap("OpenSkinButton");
            shop.RunSeconds(0.3);
            return shop.Player.OpenSkins[^1];
        }

        var moment = new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Local);
        var available = config.OrdinarySkins.Where(s => !starter.Contains(s.Name)).ToList();
        // Repeats the shop's choice by hand: seed a generator from the moment, draw once and index
        // the unowned ordinary skins in configuration order. An extra draw in the shop before the
        // pick, or another order of candidates, would break the match.
        string expected = available[new GameRandom(MenuScreen.TimeSeed(moment)).Range(0, available.Count)].Name;
        Assert.Equal(expected, Pick(moment));
        // another moment seeds another sequence: over a few moments the picks are not all the same
        var picks = Enumerable.Range(0, 6).Select(i => Pick(moment.AddSeconds(i * 7 + 1))).Distinct().Count();
        Assert.True(picks > 1, "the pick did not depend on the moment");
    }
}
