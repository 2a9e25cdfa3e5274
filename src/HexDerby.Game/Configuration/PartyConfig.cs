namespace HexDerby.Game.Configuration;

/// <summary>The party section of the configuration: how many points each place of a party round is worth.</summary>
public sealed class PartyConfig
{
    /// <summary>The most points one place may give: far beyond any sensible table, small enough to add up safely.</summary>
    internal const int MAX_POINTS = 1000;

    /// <summary>Entries a table may hold: one per car of the largest ring (every bot and four seats).</summary>
    internal const int MAX_PLACES = GameConfig.MAX_BOTS + 4;

    private readonly int[] pointsByPlace;

    /// <param name="pointsByPlace">Points for place 1, 2, …; places past the end score 0.</param>
    public PartyConfig(IReadOnlyList<int> pointsByPlace)
    {
        ArgumentNullException.ThrowIfNull(pointsByPlace);
        this.pointsByPlace = pointsByPlace.ToArray();
    }

    /// <summary>The shipped table: the winner takes the most, every place from the seventh on takes nothing.</summary>
    public static PartyConfig Shipped { get; } = new(new[] { 10, 7, 5, 3, 2, 1 });

    public IReadOnlyList<int> PointsByPlace => pointsByPlace;

    /// <summary>Points for a 1-based place; a place past the table's end scores 0.</summary>
    public int PointsFor(int place) => place >= 1 && place <= pointsByPlace.Length ? pointsByPlace[place - 1] : 0;
}
