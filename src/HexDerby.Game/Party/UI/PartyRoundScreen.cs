/*
 * Runs the display over a running round. Setup builds one name label per seat and ties it to that
 * seat's car, Refresh rewrites the round count and the pause panel, and LateUpdate shows, hides
 * and places the labels every frame. The count and pause are not polled, so Refresh must be called
 * when they change. Labels, session seats and the round's seat cars share one index, which must
 * stay aligned.
 */
using System.Globalization;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.Party.UI;

/// <summary>
/// The round's screen: which round it is, P1–P4 in each seat's colour over its car, and the pause for everyone
/// (RESUME, LEAVE PARTY) or, when a controller went away, the wait for it with the choice to let a bot drive.
/// </summary>
public sealed class PartyRoundScreen : BaseScreen
{
    internal Text? roundText;
    internal RectTransform? labelsContainer;
    internal SceneObject? pausePanel;
    internal Text? pauseTitle;
    internal Text? pauseHint;
    internal Button? resumeButton;
    internal Button? leaveButton;
    internal Button? botButton;

    /// <summary>
    /// Entry i belongs to session.Seats[i] and round.SeatCars[i]. The follower is null when the
    /// label prefab has no NameLabel; such a label is still shown and hidden but never placed.
    /// </summary>
    private readonly List<(SceneObject Label, NameLabel? Follower)> labels = new(Seat.MAX_SEATS);
    /// <summary>
    /// Reused for component lookups in Setup and cleared after each use, so they do not hold on to
    /// parts of labels destroyed later.
    /// </summary>
    private readonly List<Text> textScratch = new(2);
    private readonly List<Image> imageScratch = new(2);
    private PartyDirector? director;

    protected override void Awake()
    {
        Subscribe(resumeButton, () => director?.TogglePause());
        Subscribe(leaveButton, () => director?.LeaveParty());
        Subscribe(botButton, () => director?.LetBotDrive());
    }

    public void Setup(PartyDirector partyDirector, GameConfig config)
    {
        director = partyDirector ?? throw new ArgumentNullException(nameof(partyDirector));
        ArgumentNullException.ThrowIfNull(config);
        // Setup may run again for another round, so the earlier labels are destroyed first;
        // otherwise they would pile up under the container.
        foreach (var (label, _) in labels)
        {
            Destroy(label);
        }
        labels.Clear();
        // If the session, the round or the container is missing, no labels are made, but the texts
        // are still refreshed.
        if (director.Session is { } session && director.Round is { } round && labelsContainer is not null)
        {
            for (int i = 0; i < session.Seats.Count; i++)
            {
                var seat = session.Seats[i];
                var label = Instantiate(config.PlayerNamePrefab, labelsContainer.Transform);
                label.Name = "SeatLabel " + seat.Label;
                textScratch.Clear();
                label.GetComponentsInChildren(textScratch, includeInactive: true);
                // Only the first text found takes the seat label; further texts in the prefab keep
                // their own content.
                if (textScratch.Count > 0)
                {
                    textScratch[0].Value = seat.Label;
                }
                textScratch.Clear();
                // the plate wears the seat's colour, so the number reads at a glance over any tile
                imageScratch.Clear();
                label.GetComponentsInChildren(imageScratch, includeInactive: true);
                foreach (var plate in imageScratch)
                {
                    plate.Color = seat.Colour.WithAlpha(0.92f);
                    plate.OutlineColor = HexDerby.Engine.Mathematics.Color.White;
                }
                imageScratch.Clear();
                var follower = label.GetComponent<NameLabel>();
                // A seat without a car leaves its follower without a new target, and LateUpdate
                // hides that label. The index is not checked here, so SeatCars needs an entry for
                // every seat.
                if (follower is not null && round.SeatCars[i] is { } car)
                {
                    follower.Target = car.Transform;
                }
                labels.Add((label, follower));
            }
        }
        Refresh();
    }

    /// <summary>Shows the round's count and the pause as they stand.</summary>
    public void Refresh()
    {
        if (director?.Session is not { } session)
        {
            return;
        }
        if (roundText is not null)
        {
            // RoundsPlayed counts finished rounds, so the current one is one more, capped at the
            // total. With 5 rounds, 2 played shows "ROUND 3 / 5", and 5 played stays at "ROUND 5 /
            // 5" instead of 6.
            roundText.Value = string.Create(CultureInfo.InvariantCulture, $"ROUND {Math.Min(session.RoundsPlayed + 1, session.Rounds)} / {session.Rounds}");
        }
        bool paused = director.IsPaused;
        pausePanel?.SetActive(paused);
        if (!paused)
        {
            // The pause texts and buttons keep their last state until the next pause sets them
            // again.
            return;
        }
        // A seat index, negative when no controller is missing. Zero is a real seat, hence the >=
        // 0 tests.
        int lost = director.DisconnectedSeat;
        if (pauseTitle is not null)
        {
            pauseTitle.Value = lost >= 0 ? $"{session.Seats[lost].Label}'s controller disconnected" : "PAUSED";
        }
        if (pauseHint is not null)
        {
            pauseHint.Value = lost >= 0 ? "Plug it back in to go on, or let a bot drive this seat for the rest of the party." : "";
        }
        // Exactly one of the two conditions holds, so RESUME is not offered while a seat waits for
        // its controller.
        resumeButton?.GameObject.SetActive(lost < 0);
        botButton?.GameObject.SetActive(lost >= 0);
    }

    protected override void LateUpdate()
    {
        var round = director?.Round;
        for (int i = 0; i < labels.Count; i++)
        {
            var (label, follower) = labels[i];
            // The label goes when its car entry turns null, the round ends up null, or the list is
            // shorter than the labels.
            bool alive = round is not null && i < round.SeatCars.Count && round.SeatCars[i] is not null;
            // SetActive is called only on a change, not every frame.
            if (label.ActiveSelf != alive)
            {
                label.SetActive(alive);
            }
            if (alive)
            {
                follower?.Place();
            }
        }
    }

    /// <summary>
    /// The same key opens and closes the pause, since both directions go through TogglePause.
    /// </summary>
    internal override bool OnBackKey()
    {
        director?.TogglePause();
        return true;
    }

    internal override bool OnPauseKey()
    {
        director?.TogglePause();
        return true;
    }

    private void Subscribe(Button? button, Action action)
    {
        if (button is not null)
        {
            AddOnEnableSubscription(button.Clicked, action);
        }
    }
}
