/*
 * Plays the menu one tap at a time: a chaos shop visit comes first, then the ordinary shop round,
 * the settings, the two rewarded offers and last Play. A branch that taps returns at once, so the
 * driver's settle frames pass before the next call resumes the visit from the flags still set. The
 * tutorial handler keeps no state and just taps whichever of its two buttons can be pressed.
 */
using HexDerby.Game.UI;

namespace HexDerby.Autoplay.Driver;

// the menu (with the shop a soak run opens on it) and the tutorial that may come before a match
public sealed partial class AutoplayDriver
{
    private readonly MenuVisit menuVisit = new();

    private void HandleMenu(MenuScreen menu)
    {
        var m = meta!;
        if (!menuVisit.IsDecided)
        {
            menuVisit.Decide(random);
        }
        if (chaos is not null && !menu.IsStoreOpen && chaos.TakeShopVisit() && TapByName(menu.storeButton))
        {
            return;
        }
        if (HandleShop(menu))
        {
            return;
        }
        if (menuVisit.WantsSettings)
        {
            // The wish is dropped before the tap, so a button that cannot be pressed costs one try
            // and the same call goes on towards Play.
            menuVisit.WantsSettings = false;
            if (TapByName(menu.settingButton))
            {
                return;
            }
        }
        if (menuVisit.WantsGloves && m.ShouldShowGlovesRewarded)
        {
            menuVisit.WantsGloves = false;
            if (TapByName(menu.glovesButton))
            {
                return;
            }
        }
        if (menuVisit.WantsRocket && m.ShouldShowRocketRewarded)
        {
            menuVisit.WantsRocket = false;
            if (TapByName(menu.rocketButton))
            {
                return;
            }
        }
        // Refreshed on each pass that reaches Play, because the match start must count exactly one
        // more than this.
        matchesAtStart = m.Player.MatchesCount;
        if (!TapByName(menu.playButton) && chaos is not null && menu.IsStoreOpen)
        {
            TapByName(menu.closeStoreButton); // the monkey opened the shop: Play is behind it
        }
    }

    private void HandleTutorial(TutorialScreen tutorial)
    {
        if (TapByName(tutorial.nextStepButton))
        {
            return;
        }
        TapByName(tutorial.closeAreaButton);
    }
}
