/*
 * Mirrors the director's lobby on screen and passes button clicks back to the director, keeping no
 * lobby state of its own. Setup stores the director and calls Refresh, which rewrites the widgets
 * from the lobby. Nothing here polls, so Refresh must be called again after a lobby change for it
 * to show. Until Setup has run, clicks and Refresh do nothing.
 */
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Party.UI;

/// <summary>
/// The lobby: four seat cards (number in its colour, device, car, ready or not), the rounds and boosters choices,
/// START once two seats are ready, and how each device joins.
/// </summary>
public sealed class PartyLobbyScreen : BaseScreen
{
    public const string JOIN_HINT = "Press to join: W (keys A D W) · ↑ (keys ← → ↑) · A on a gamepad";

    /// <summary>
    /// The five seat arrays are parallel: index i is the card of seat number i + 1. Refresh loops
    /// over seatTitles.Length, so the other four must be at least as long or indexing throws.
    /// </summary>
    internal Image[] seatCards = Array.Empty<Image>();
    internal Text[] seatTitles = Array.Empty<Text>();
    internal Text[] seatDevices = Array.Empty<Text>();
    internal Text[] seatCars = Array.Empty<Text>();
    internal Text[] seatStates = Array.Empty<Text>();
    internal Text? roundsText;
    internal Text? boostersText;
    internal Text? messageText;
    internal Text? hintText;
    internal Button? roundsButton;
    internal Button? boostersButton;
    internal Button? startButton;
    internal Button? backButton;

    private PartyDirector? director;

    protected override void Awake()
    {
        // The lambdas read the director field when clicked, not when registered, so Awake may run
        // before Setup.
        Subscribe(roundsButton, () => director?.CycleRounds());
        Subscribe(boostersButton, () => director?.ToggleBoosters());
        Subscribe(startButton, () => director?.StartParty());
        Subscribe(backButton, () => director?.LeaveParty());
    }

    public void Setup(PartyDirector partyDirector)
    {
        director = partyDirector ?? throw new ArgumentNullException(nameof(partyDirector));
        Refresh();
    }

    /// <summary>Shows the lobby as it stands.</summary>
    public void Refresh()
    {
        // Without a director or a lobby the widgets keep what they last showed.
        if (director?.Lobby is not { } lobby)
        {
            return;
        }
        var input = Engine.Input;
        // Devices that hold no seat yet; only whether there are any matters below, so one spare
        // device marks every empty seat "free".
        var free = lobby.Devices(input).Where(d => lobby.SeatOf(d) is null).Select(d => d.Label).ToList();
        for (int i = 0; i < seatTitles.Length; i++)
        {
            int number = i + 1;
            // Seats are matched by number, not by list position, so a gap stays on its own card:
            // with only seat 2 taken, card 0 is empty and card 1 filled.
            var seat = lobby.Seats.FirstOrDefault(s => s.Number == number);
            Color colour = Seat.ColourOf(number);
            seatTitles[i].Value = Seat.LabelOf(number);
            seatTitles[i].Color = seat is null ? colour.WithAlpha(0.45f) : colour;
            // An empty seat gives null here, which is not true, so it gets the same faint white
            // outline as a seat that is not ready.
            seatCards[i].OutlineColor = seat?.Ready == true ? colour : new Color(1f, 1f, 1f, 0.25f);
            seatDevices[i].Value = seat?.Device.Label ?? (free.Count > 0 ? "free" : "");
            seatCars[i].Value = seat?.Skin ?? "";
            seatStates[i].Value = seat is null ? "press to join" : seat.Ready ? "READY" : "← → car · press again: ready";
        }
        if (roundsText is not null)
        {
            roundsText.Value = $"ROUNDS: {lobby.Rounds}";
        }
        if (boostersText is not null)
        {
            boostersText.Value = lobby.Boosters ? "BOOSTERS: ON" : "BOOSTERS: OFF";
        }
        if (startButton is not null)
        {
            startButton.Interactable = lobby.CanStart;
        }
        if (messageText is not null)
        {
            // A message from the lobby wins over both standing prompts.
            messageText.Value = lobby.Message ?? (lobby.CanStart ? "START (Enter, or Start on a pad) when everyone is ready" : "Two ready seats start the party");
        }
        if (hintText is not null)
        {
            hintText.Value = JOIN_HINT;
        }
    }

    /// <summary>
    /// Replaces the base class's walk through backButtons, and reports the key as handled even when
    /// there is no director.
    /// </summary>
    internal override bool OnBackKey()
    {
        director?.LobbyBack();
        return true;
    }

    /// <summary>
    /// A button left unset is skipped. The handler is attached only while the screen is enabled,
    /// and registering the same control twice throws.
    /// </summary>
    private void Subscribe(Button? button, Action action)
    {
        if (button is not null)
        {
            AddOnEnableSubscription(button.Clicked, action);
        }
    }
}
