using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Model;
using HexDerby.Game.UI;

namespace HexDerby.Autoplay.Driver;

// the shop as a player uses it: open it from the menu, buy a random car with a buy button the balance allows, as
// long as one does, then close it and go on
public sealed partial class AutoplayDriver
{
    // game seconds the robot waits in an open shop for a buy button it could tap before it gives up on this visit
    private const double SHOP_PATIENCE_SECONDS = 10;

    private bool shopDone;
    private double shopOpenedAt = double.NaN;

    /// <summary>True while the robot is busy in the shop (it tapped or waits), false when it is done with it for this visit.</summary>
    private bool HandleShop(MenuScreen menu)
    {
        if (!options.Shops || chaos is not null || shopDone)
        {
            return false;
        }
        var m = meta!;
        var cfg = m.Config!;
        var player = m.Player;
        bool wants = CanBuy(cfg.OrdinarySkins, MenuScreen.OPEN_CAR_PRICE, player) || CanBuy(cfg.ChristmasSkins, MenuScreen.OPEN_CHRISTMAS_CAR_PRICE, player);
        if (!menu.IsStoreOpen)
        {
            shopOpenedAt = double.NaN;
            if (!wants)
            {
                shopDone = true;
                return false;
            }
            if (TapByName(menu.storeButton))
            {
                return true;
            }
            shopDone = true; // the menu offers no shop now
            return false;
        }
        double now = engine.Time.TimeAsDouble;
        if (double.IsNaN(shopOpenedAt))
        {
            shopOpenedAt = now;
        }
        if (wants && now - shopOpenedAt < SHOP_PATIENCE_SECONDS)
        {
            Button? ordinary = Buyable(menu.openSkinButton);
            Button? special = Buyable(menu.specialOfferButton);
            Button? pick = ordinary is not null && special is not null
                ? (random.Value < 0.5f ? ordinary : special)
                : ordinary ?? special;
            if (pick is not null && TapByName(pick))
            {
                shopOpenedAt = now; // a purchase: patience starts again for the next one
            }
            return true; // the panel shows once the showroom camera has arrived
        }
        shopDone = true;
        TapByName(menu.closeStoreButton);
        return true;
    }

    private static bool CanBuy(IReadOnlyList<Template> kind, int price, Player player)
    {
        if (player.SoftMoney < price)
        {
            return false;
        }
        for (int i = 0; i < kind.Count; i++)
        {
            if (!player.OpenSkins.Contains(kind[i].Name))
            {
                return true;
            }
        }
        return false;
    }

    private static Button? Buyable(Button? button) =>
        button is not null && button.IsAlive && button.GameObject.ActiveInHierarchy && button.Interactable ? button : null;
}
