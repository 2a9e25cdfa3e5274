/*
 * Presents the party's result from the session and offers another party or the way out. Setup
 * names the session's leader, borrows PartyScoreboardScreen.FillStandings for the table and puts
 * the focus on the play-again button. It reads the session once, so it has to run when the scores
 * are final.
 */
using HexDerby.Engine.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Party.UI;

/// <summary>The party's end: the winning seat with a short celebration, the final totals, PLAY AGAIN or MENU.</summary>
public sealed class PartyWinnerScreen : BaseScreen
{
    internal Text? winnerText;
    internal Text[] rows = Array.Empty<Text>();
    internal Button? playAgainButton;
    internal Button? menuButton;

    private PartyDirector? director;

    protected override void Awake()
    {
        if (playAgainButton is not null)
        {
            AddOnEnableSubscription(playAgainButton.Clicked, () => director?.PlayAgain());
        }
        if (menuButton is not null)
        {
            AddOnEnableSubscription(menuButton.Clicked, () => director?.LeaveParty());
        }
    }

    public void Setup(PartyDirector partyDirector)
    {
        director = partyDirector ?? throw new ArgumentNullException(nameof(partyDirector));
        // The director is already stored, so the buttons work even when there is no session to
        // show.
        if (director.Session is not { } session)
        {
            return;
        }
        var winner = session.Leader;
        if (winnerText is not null)
        {
            winnerText.Value = $"{winner.Label} WINS!";
            winnerText.Color = winner.Colour;
        }
        // Without the round part, each row reads like "1.  label   12 pts".
        PartyScoreboardScreen.FillStandings(session, rows, withRound: false);
        if (Engine.UI is { } ui && playAgainButton is not null)
        {
            ui.RequestFocus(playAgainButton);
        }
    }

    /// <summary>
    /// Back leaves the party, as the menu button does, although the focus starts on play again.
    /// </summary>
    internal override bool OnBackKey()
    {
        director?.LeaveParty();
        return true;
    }
}
