using HexDerby.Engine.Mathematics;

namespace HexDerby.Game.Party;

/// <summary>One player of a party: a number (P1–P4), a device, a car and whether a bot drives in the player's place.</summary>
public sealed class Seat
{
    public const int MAX_SEATS = 4;

    private static readonly Color[] colours =
    {
        new(0.95f, 0.26f, 0.24f), // P1 red
        new(0.20f, 0.52f, 0.98f), // P2 blue
        new(0.26f, 0.82f, 0.34f), // P3 green
        new(1.00f, 0.80f, 0.16f), // P4 yellow
    };

    public Seat(int number, SeatDevice device, string skin)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, MAX_SEATS);
        ArgumentNullException.ThrowIfNull(skin);
        Number = number;
        Device = device;
        Skin = skin;
    }

    /// <summary>1 to 4.</summary>
    public int Number { get; }

    public SeatDevice Device { get; }

    /// <summary>The car's skin, by name; any skin of the game, owned or not.</summary>
    public string Skin { get; set; }

    public bool Ready { get; set; }

    /// <summary>The seat's device went away and the player chose to let a bot drive for the rest of the party.</summary>
    public bool BotDriven { get; set; }

    /// <summary>"P1" … "P4".</summary>
    public string Label => LabelOf(Number);

    public Color Colour => ColourOf(Number);

    public static string LabelOf(int number) => number switch
    {
        1 => "P1",
        2 => "P2",
        3 => "P3",
        4 => "P4",
        _ => "P" + number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static Color ColourOf(int number) => colours[Math.Clamp(number - 1, 0, colours.Length - 1)];
}
