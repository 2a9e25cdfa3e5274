/*
 * Pays coins in by three routes, a match prize, a shop video and a final-screen video, with the
 * balance a few coins short of int.MaxValue, and compares both the player in memory and the one
 * read back from Prefs. Two theories pin down the sum and its text on their own, and the last test
 * follows the menu pill as it counts.
 */
using HexDerby.Game.Common;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using HexDerby.Game.Tests.Shop;
using HexDerby.Game.Tests.UI;
using HexDerby.Game.UI;

namespace HexDerby.Game.Tests.Model;

/// <summary>The balance stays at the top of the range when coins are paid into a full purse, and the pill keeps it on one line.</summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class CoinBalanceTests
{
    /// <summary>
    /// A sum outside the int range is held at the end it passes instead of wrapping: int.MaxValue -
    /// 10 plus 15 would overshoot by 5 and stays at the maximum, while int.MaxValue - 15 plus 15
    /// lands exactly on it. Zero is no floor, as the int.MinValue row shows.
    /// </summary>
    [Theory]
    [InlineData(100, 15, 115)]
    [InlineData(int.MaxValue, 15, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 15, int.MaxValue)]
    [InlineData(int.MaxValue - 15, 15, int.MaxValue)]
    [InlineData(500, -500, 0)]
    [InlineData(int.MaxValue, -1000, int.MaxValue - 1000)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void AddCoins_HoldsTheEndsOfTheRange(int balance, int amount, int expected) =>
        Assert.Equal(expected, Player.AddCoins(balance, amount));

    /// <summary>
    /// From a million up, at most three digits are kept and the rest is cut, so 12,345,678 reads
    /// 12.3M. Trailing zeros go as well: 1,200,000 reads 1.2M, not 1.20M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(115, "115")]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_200_000, "1.2M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(1_999_999, "1.99M")] // cut, never rounded up past what is owned
    [InlineData(12_345_678, "12.3M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(999_999_999, "999M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(int.MaxValue, "2.14B")]
    [InlineData(-5, "-5")]
    public void CoinText_IsExactBelowAMillion_AndShortAbove(int balance, string text) =>
        Assert.Equal(text, CounterText.Coins(balance));

    [Fact]
    public void A_match_prize_paid_into_a_full_purse_keeps_it_full_in_memory_and_in_storage()
    {
        using var flow = new GameHarness(storedProfile: p => p.SoftMoney = int.MaxValue - 3).Launch();
        int prize = flow.Config.GetMoneyPrize(11);
        // With room for only 3 coins, a smaller prize would fit and the test would pass without
        // reaching the limit.
        Assert.True(prize > 3, "the prize must overflow the balance for the test to mean anything");

        flow.Meta.FinishGame(11, usedGloves: false);

        Assert.Equal(int.MaxValue, flow.Meta.Player.SoftMoney);
        Assert.Equal(int.MaxValue, Prefs.LoadPlayer()!.SoftMoney);
        // The match result still reports the whole prize, although only 3 coins of it fitted into
        // the balance.
        Assert.Equal(prize, flow.Meta.LastMatchResult!.Prize);
    }

    [Fact]
    public void A_shop_video_paid_into_a_full_purse_keeps_it_full_and_the_pill_on_one_short_line()
    {
        using var shop = new ShopHarness(p => p.SoftMoney = int.MaxValue - 100).Launch();
        shop.OpenShop();
        shop.Sdk.RewardedReady = true;
        // One whole video is played by hand: announced as loaded before the tap, then displayed,
        // rewarded and hidden in that order.
        shop.Sdk.Raise("rewarded-loaded");
        shop.Tap("ShopVideoButton");
        shop.Sdk.Raise("rewarded-displayed");
        shop.Sdk.Raise("rewarded-reward");
        shop.Sdk.Raise("rewarded-hidden");
        // The pill counts towards the new balance over CoinsRecountTime, so its text is final only
        // after that wait.
        shop.RunSeconds(shop.Config.CoinsRecountTime + 0.5);

        Assert.Equal(int.MaxValue, shop.Player.SoftMoney);
        Assert.Equal(int.MaxValue, Prefs.LoadPlayer()!.SoftMoney);
        Assert.Equal(1, shop.Player.ShopRewardedVideosWatched);
        Assert.Equal("2.14B", shop.Menu.totalCoins!.amount!.Value);
        Assert.Equal(int.MaxValue, shop.Menu.totalCoins.ShownAmount);
    }

    [Fact]
    public void A_final_screen_video_paid_into_a_full_purse_keeps_it_full()
    {
        using var ui = new UiFixture();
        ui.Ads.Sdk.RewardedReady = true;
        ui.Player.SoftMoney = int.MaxValue - 1;
        ui.Player.Save();
        var screen = ui.Screens.ShowScreen<FinalScreen>();
        screen.Setup(ui.Meta, ui.Game, ui.Config, 3, [new RacerInfo("Player", 3, 30), new RacerInfo("Bot", 2, 30)]);
        ui.Step();

        ui.Tap("ShowAdButton");
        // Only the reward event is raised, with no hidden event after it, so the payment must not
        // wait for the video to close.
        ui.Ads.Sdk.Raise("rewarded-reward");
        ui.RunSeconds(ui.Config.CoinsRecountTime + 0.5);

        Assert.Equal(int.MaxValue, ui.Player.SoftMoney);
        Assert.Equal(int.MaxValue, Prefs.LoadPlayer()!.SoftMoney);
        Assert.Equal("2.14B", screen.totalCoins!.amount!.Value);
    }

    [Fact]
    public void The_menu_pill_counts_up_across_a_million_in_the_short_form()
    {
        using var ui = new UiFixture();
        ui.Player.SoftMoney = 999_900;
        var menu = ui.Screens.ShowScreen<MenuScreen>();
        menu.Setup(ui.Meta, ui.Config, null!, ui.Links, ui.Config.Levels[0], ui.Config.Levels[0]);
        ui.Step();
        var text = menu.totalCoins!.amount!;
        Assert.Equal("999900", text.Value);

        // The balance is changed on the player alone and the menu is not told; the pill has to
        // notice the difference in its own updates.
        ui.Player.SoftMoney = 1_250_000;
        var seen = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            ui.Step();
            seen.Add(text.Value);
        }

        Assert.Equal("1.25M", seen[^1]);
        Assert.Equal(1_250_000, menu.totalCoins.ShownAmount);
        // the count passed through both forms, each on one line
        Assert.Contains(seen, t => t.EndsWith('M') && t != "1.25M");
        // Six characters is the longest text on this way up, as in 999999; the short form takes
        // five at most, as in 1.24M.
        Assert.All(seen, t => Assert.True(t.Length <= 6, $"'{t}' is longer than six characters"));
    }
}
