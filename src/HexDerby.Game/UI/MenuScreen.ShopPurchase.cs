using System.Globalization;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

// The shop's buy buttons: each opens a random unowned skin of its kind for its price, greyed out with the shortfall
// while the balance is short, and hidden once every skin of its kind is owned.
public sealed partial class MenuScreen
{
    public const int OPEN_CAR_PRICE = 500;
    public const int OPEN_CHRISTMAS_CAR_PRICE = 1000;

    internal Button? openSkinButton;
    internal Button? specialOfferButton;
    /// <summary>The tag over the ordinary buy button that says how many coins it is short of; shown only while it is.</summary>
    internal SceneObject? openSkinShortfall;
    internal Text? openSkinShortfallText;
    /// <summary>The same tag for the special-offer buy button.</summary>
    internal SceneObject? specialOfferShortfall;
    internal Text? specialOfferShortfallText;

    private static GameRandom? rnd;
    private int lastShortOrdinary = -1;
    private int lastShortSpecial = -1;
    private readonly List<Template> availableSkins = new();

    /// <summary>
    /// The seed of the shop's generator for a moment: its ticks folded to 32 bits, so every start of the game picks
    /// its own sequence.
    /// </summary>
    public static int TimeSeed(DateTime moment) => unchecked((int)moment.Ticks ^ (int)(moment.Ticks >> 32));

    /// <summary>Forgets the shop's generator, so the next pick seeds a new one from the clock.</summary>
    internal static void ResetShopRandom() => rnd = null;

    private GameRandom Rnd => rnd ??= new GameRandom(TimeSeed(LocalNow()));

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
}
