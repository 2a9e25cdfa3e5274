using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>The standings as a column of plates, best place first, rebuilt whole from each new list.</summary>
public sealed class RacersTable : Behaviour
{
    internal Template? platePrefab;
    internal VerticalLayoutGroup? platesLayout;

    private RacerPlateView? playerPlate;
    private readonly List<RacerPlateView> plates = new(16);

    /// <summary>The player's plate of the last build, if the player was in the list.</summary>
    public RacerPlateView? PlayerPlate => playerPlate;

    /// <summary>The plates of the last build, top to bottom.</summary>
    public IReadOnlyList<RacerPlateView> Plates => plates;

    /// <param name="racers">The racers in the order they left the match, the winner last.</param>
    public void Setup(IReadOnlyList<RacerInfo> racers, int playerPlace)
    {
        ArgumentNullException.ThrowIfNull(racers);
        if (platesLayout is null || platePrefab is null)
        {
            throw new InvalidOperationException("The standings table has no plate template or layout set.");
        }
        var children = platesLayout.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Destroy(children[i].GameObject);
        }
        plates.Clear();
        playerPlate = null;
        for (int i = racers.Count - 1; i >= 0; i--)
        {
            AddRacer(racers[i], racers[i].Place == playerPlace);
        }
    }

    public void UpdatePlayerPlateCoins(int amount) => playerPlate?.UpdateCoins(amount);

    private void AddRacer(RacerInfo racer, bool isPlayer)
    {
        SceneObject obj = Instantiate(platePrefab!, platesLayout!.Transform);
        var plate = obj.GetComponent<RacerPlateView>()
            ?? throw new InvalidOperationException($"Plate template '{platePrefab!.Name}' has no {nameof(RacerPlateView)}.");
        plate.Setup(racer, isPlayer);
        plates.Add(plate);
        if (isPlayer)
        {
            playerPlate = plate;
        }
    }
}
