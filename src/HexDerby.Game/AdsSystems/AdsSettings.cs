using System.Reflection;

namespace HexDerby.Game.AdsSystems;

/// <summary>The ad SDK key and the three ad-unit identifiers, one unit per format.</summary>
/// <remarks>The key is a credential: <see cref="ToString"/> never shows it, and neither may a log.</remarks>
public sealed record AdsSettings(string SdkKey, string RewardedAdUnitId, string InterstitialAdUnitId, string BannerAdUnitId)
{
    public const int SDK_KEY_LENGTH = 86;
    public const int AD_UNIT_ID_LENGTH = 16;

    /// <summary>Assembly metadata keys of the build settings.</summary>
    public const string SDK_KEY_SETTING = "AdsSdkKey";
    public const string REWARDED_AD_UNIT_ID_SETTING = "RewardedAdUnitId";
    public const string INTERSTITIAL_AD_UNIT_ID_SETTING = "InterstitialAdUnitId";
    public const string BANNER_AD_UNIT_ID_SETTING = "BannerAdUnitId";

    /// <summary>The values this game was built with.</summary>
    public static AdsSettings FromBuild()
    {
        var metadata = typeof(AdsSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().ToList();
        string Read(string key) => metadata.FirstOrDefault(a => a.Key == key)?.Value ?? "";
        return new AdsSettings(
            Read(SDK_KEY_SETTING),
            Read(REWARDED_AD_UNIT_ID_SETTING),
            Read(INTERSTITIAL_AD_UNIT_ID_SETTING),
            Read(BANNER_AD_UNIT_ID_SETTING));
    }

    /// <summary>What is wrong with the settings, one message per setting; empty when all have their form.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (!IsSdkKey(SdkKey))
        {
            problems.Add($"{SDK_KEY_SETTING} must be {SDK_KEY_LENGTH} letters, digits, '-' or '_' (it has {SdkKey?.Length ?? 0} characters).");
        }
        CheckUnit(REWARDED_AD_UNIT_ID_SETTING, RewardedAdUnitId, problems);
        CheckUnit(INTERSTITIAL_AD_UNIT_ID_SETTING, InterstitialAdUnitId, problems);
        CheckUnit(BANNER_AD_UNIT_ID_SETTING, BannerAdUnitId, problems);
        return problems;
    }

    public static bool IsSdkKey(string? key)
    {
        if (key is null || key.Length != SDK_KEY_LENGTH)
        {
            return false;
        }
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsAdUnitId(string? id)
    {
        if (id is null || id.Length != AD_UNIT_ID_LENGTH)
        {
            return false;
        }
        foreach (char c in id)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() =>
        $"SdkKey=({SdkKey?.Length ?? 0} chars), Rewarded={RewardedAdUnitId}, Interstitial={InterstitialAdUnitId}, Banner={BannerAdUnitId}";

    private static void CheckUnit(string name, string? id, List<string> problems)
    {
        if (!IsAdUnitId(id))
        {
            problems.Add($"{name} must be {AD_UNIT_ID_LENGTH} lowercase hexadecimal digits (it is '{id}').");
        }
    }
}
