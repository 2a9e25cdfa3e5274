using System.Globalization;
using System.Text;

namespace HexDerby.Autoplay.Driver;

/// <summary>What one autoplayed match came to, written as one JSON line.</summary>
public sealed class AutoplayMatch
{
    /// <summary>The stream of a run of several side by side; null leaves the key out.</summary>
    public int? Stream { get; init; }

    public int Match { get; init; }
    public int Seed { get; init; }
    public int Place { get; set; }
    public int Prize { get; set; }

    /// <summary>The balance when the final screen was left (the rewarded coins included).</summary>
    public int Coins { get; set; }

    /// <summary>The level to be played next.</summary>
    public int Level { get; set; }

    /// <summary>1-based number of the level block of <see cref="Level"/>.</summary>
    public int Block { get; set; }

    /// <summary>Game seconds from the start of the match to the player's result.</summary>
    public double MatchSeconds { get; set; }

    public bool InterstitialShown { get; set; }
    public bool RewardedWatched { get; set; }

    public string ToJson()
    {
        var sb = new StringBuilder(200);
        sb.Append('{');
        if (Stream is int stream)
        {
            sb.Append("\"stream\":").Append(stream.ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        sb.Append("\"match\":").Append(Match.ToString(CultureInfo.InvariantCulture))
          .Append(",\"seed\":").Append(Seed.ToString(CultureInfo.InvariantCulture))
          .Append(",\"place\":").Append(Place.ToString(CultureInfo.InvariantCulture))
          .Append(",\"prize\":").Append(Prize.ToString(CultureInfo.InvariantCulture))
          .Append(",\"coins\":").Append(Coins.ToString(CultureInfo.InvariantCulture))
          .Append(",\"level\":").Append(Level.ToString(CultureInfo.InvariantCulture))
          .Append(",\"block\":").Append(Block.ToString(CultureInfo.InvariantCulture))
          .Append(",\"matchSeconds\":").Append(Math.Round(MatchSeconds, 2).ToString("0.00", CultureInfo.InvariantCulture))
          .Append(",\"interstitialShown\":").Append(InterstitialShown ? "true" : "false")
          .Append(",\"rewardedWatched\":").Append(RewardedWatched ? "true" : "false")
          .Append('}');
        return sb.ToString();
    }
}
