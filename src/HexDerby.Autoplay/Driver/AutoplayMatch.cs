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

    // the figures below go into the lab's record, not the JSON line

    /// <summary>The level this match was played at.</summary>
    public int LevelPlayed { get; set; }

    /// <summary>1-based number of the level block of <see cref="LevelPlayed"/>.</summary>
    public int BlockPlayed { get; set; }

    /// <summary>Gloves boosters the player received between the previous match and this one's result.</summary>
    public int GlovesTaken { get; set; }

    /// <summary>Rocket boosters the player received between the previous match and this one's result.</summary>
    public int RocketsTaken { get; set; }

    /// <summary>The player's rockets that struck a rival.</summary>
    public int RocketHits { get; set; }

    /// <summary>Collisions of the player's car with a rival.</summary>
    public int Pushes { get; set; }

    /// <summary>Rivals that fell out soon after the player hit them.</summary>
    public int KnockOuts { get; set; }

    /// <summary>
    /// Game seconds from the start of the match to its winner, or to the moment the final screen wound the match up
    /// when no winner had come by then.
    /// </summary>
    public double WinnerSeconds { get; set; }

    /// <summary>Cars bought in the shop from the end of the previous match to the end of this one.</summary>
    public int Purchases { get; set; }

    /// <summary>Full-screen ads (interstitial or rewarded) that came on screen from the end of the previous match to the end of this one.</summary>
    public int AdsShown { get; set; }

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
