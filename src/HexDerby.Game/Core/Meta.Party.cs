using HexDerby.Game.UI;

namespace HexDerby.Game.Core;

// A party borrows the field, the cars and the camera; the single player's profile, missions, rate-us and ads never
// see it. These are the only doors it goes through.
public sealed partial class Meta
{
    /// <summary>The match camera's showroom twin, for a party to switch off while it frames the seats.</summary>
    internal MoveAroundCamera? ShowroomCamera => storeCamera;

    /// <summary>The menu is left for a party: the inactivity ads stop counting.</summary>
    internal void EnterParty() => backgroundAdController.Pause();

    /// <summary>Back from a party: the menu as it was, with the player's car, and no prompt of any kind.</summary>
    internal void LeaveParty()
    {
        GamePlace = Model.GamePlace.Menu;
        game.Setup(CurrentLevelBlock);
        storeCamera!.SetTarget(game.PlayerTransform);
        Screens.ShowScreen<MenuScreen>().Setup(this, Cfg, storeCamera, Links, CurrentLevelBlock, NextLevelBlock);
    }
}
