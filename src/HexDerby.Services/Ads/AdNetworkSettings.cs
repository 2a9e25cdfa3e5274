using System.Globalization;
using System.Text.Json;
using HexDerby.Engine.Sdk;
using Microsoft.Extensions.Logging;

namespace HexDerby.Services.Ads;

/// <summary>
/// How the local ad network behaves: delays, fill and failure rates, forced failures, ad lengths, consent, and the
/// headless viewer's habits. Read from <see cref="FILE_NAME"/> in the data directory, then from the command line
/// (<c>--ads fill=0.5,fail-show=0.2</c>), each key overriding the one before.
/// </summary>
/// <remarks>
/// Keys: init-delay, load-latency, load-jitter, banner-refresh, rewarded-seconds, interstitial-seconds (seconds, 0 or
/// more); fill, banner-fill, fail-show, headless-click, headless-close-early (chances from 0 to 1); fail-loads,
/// fail-shows (the next N loads or shows fail whatever the rates); consent (applies, does-not-apply, unknown);
/// pause-game (true or false: game time stands still under a full-screen ad); seed (an integer for repeatable runs);
/// network (up or down: what the stand-in network of a headless or autoplay run answers the connectivity probe).
/// A bad key or value is reported and skipped; the rest still applies.
/// </remarks>
public sealed class AdNetworkSettings
{
    public const string FILE_NAME = "ads.json";
    public const string OPTION_NAME = "--ads";

    public double InitDelaySeconds { get; set; } = 1.0;

    /// <summary>Mean time a load takes; each load takes this plus or minus up to <see cref="LoadJitterSeconds"/>.</summary>
    public double LoadLatencySeconds { get; set; } = 1.5;

    public double LoadJitterSeconds { get; set; } = 0.5;

    /// <summary>Chance that a load of a rewarded or interstitial ad fills.</summary>
    public double Fill { get; set; } = 0.9;

    public double BannerFill { get; set; } = 1.0;

    public double BannerRefreshSeconds { get; set; } = 30;

    /// <summary>Chance that showing a ready ad fails to display.</summary>
    public double FailShow { get; set; }

    /// <summary>The next this many loads fail, whatever <see cref="Fill"/> says.</summary>
    public int FailLoads { get; set; }

    /// <summary>The next this many shows fail to display, whatever <see cref="FailShow"/> says.</summary>
    public int FailShows { get; set; }

    public double RewardedSeconds { get; set; } = 15;

    public double InterstitialSeconds { get; set; } = 5;

    public ConsentDialogState Consent { get; set; } = ConsentDialogState.Applies;

    public bool PauseGame { get; set; } = true;

    public double HeadlessClick { get; set; }

    public double HeadlessCloseEarly { get; set; }

    public int? Seed { get; set; }

    /// <summary>Whether the stand-in network (headless and autoplay runs) answers the connectivity probe's requests.</summary>
    public bool NetworkUp { get; set; } = true;

    /// <summary>
    /// The settings of a run: the defaults, then <see cref="FILE_NAME"/> in <paramref name="dataDirectory"/> if it
    /// exists, then <paramref name="commandLine"/> (the text after <c>--ads</c>). Each problem is added to
    /// <paramref name="problems"/> naming the file or option and the key.
    /// </summary>
    public static AdNetworkSettings Load(string? dataDirectory, string? commandLine, ICollection<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var settings = new AdNetworkSettings();
        if (!string.IsNullOrWhiteSpace(dataDirectory))
        {
            string path = Path.Combine(dataDirectory, FILE_NAME);
            if (File.Exists(path))
            {
                settings.ApplyFile(path, problems);
            }
        }
        if (!string.IsNullOrWhiteSpace(commandLine))
        {
            settings.ApplyCommandLine(commandLine, problems);
        }
        return settings;
    }

    /// <summary>As <see cref="Load(string?, string?, ICollection{string})"/>, logging each problem as a warning.</summary>
    public static AdNetworkSettings Load(string? dataDirectory, string? commandLine, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var problems = new List<string>();
        var settings = Load(dataDirectory, commandLine, problems);
        foreach (string problem in problems)
        {
            log.LogWarning("Ad network settings: {Problem}", problem);
        }
        return settings;
    }

    /// <summary>Applies <c>key=value</c> pairs separated by commas.</summary>
    public void ApplyCommandLine(string text, ICollection<string> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0)
            {
                problems.Add($"{OPTION_NAME}: '{part}' is not key=value; skipped.");
                continue;
            }
            Apply(OPTION_NAME, part[..eq].Trim(), part[(eq + 1)..].Trim(), problems);
        }
    }

    /// <summary>Applies the keys of a JSON object file; a file that is not one is reported and ignored whole.</summary>
    public void ApplyFile(string path, ICollection<string> problems)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(problems);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read as JSON ({e.Message}); its settings are ignored.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{path}: must hold a JSON object of settings; its settings are ignored.");
                return;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => property.Value.GetRawText(),
                };
                Apply(path, property.Name, value, problems);
            }
        }
    }

    public override string ToString()
    {
        string seed = Seed is int s ? FormattableString.Invariant($",seed={s}") : "";
        return FormattableString.Invariant(
            $"init-delay={InitDelaySeconds},load-latency={LoadLatencySeconds},load-jitter={LoadJitterSeconds},fill={Fill},banner-fill={BannerFill},banner-refresh={BannerRefreshSeconds},fail-show={FailShow},fail-loads={FailLoads},fail-shows={FailShows},rewarded-seconds={RewardedSeconds},interstitial-seconds={InterstitialSeconds},consent={ConsentText(Consent)},pause-game={(PauseGame ? "true" : "false")},headless-click={HeadlessClick},headless-close-early={HeadlessCloseEarly},network={(NetworkUp ? "up" : "down")}") + seed;
    }

    private void Apply(string source, string key, string value, ICollection<string> problems)
    {
        switch (key.ToLowerInvariant())
        {
            case "init-delay": Seconds(v => InitDelaySeconds = v); break;
            case "load-latency": Seconds(v => LoadLatencySeconds = v); break;
            case "load-jitter": Seconds(v => LoadJitterSeconds = v); break;
            case "banner-refresh": Seconds(v => BannerRefreshSeconds = v); break;
            case "rewarded-seconds": Seconds(v => RewardedSeconds = v); break;
            case "interstitial-seconds": Seconds(v => InterstitialSeconds = v); break;
            case "fill": Chance(v => Fill = v); break;
            case "banner-fill": Chance(v => BannerFill = v); break;
            case "fail-show": Chance(v => FailShow = v); break;
            case "headless-click": Chance(v => HeadlessClick = v); break;
            case "headless-close-early": Chance(v => HeadlessCloseEarly = v); break;
            case "fail-loads": Count(v => FailLoads = v); break;
            case "fail-shows": Count(v => FailShows = v); break;
            case "seed":
                if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                {
                    Seed = seed;
                }
                else
                {
                    Bad("an integer");
                }
                break;
            case "pause-game":
                if (bool.TryParse(value, out bool pause))
                {
                    PauseGame = pause;
                }
                else
                {
                    Bad("true or false");
                }
                break;
            case "network":
                if (value.Trim().ToLowerInvariant() is "up" or "down")
                {
                    NetworkUp = value.Trim().Equals("up", StringComparison.OrdinalIgnoreCase);
                }
                else
                {
                    Bad("up or down");
                }
                break;
            case "consent":
                if (TryParseConsent(value, out var consent))
                {
                    Consent = consent;
                }
                else
                {
                    Bad("applies, does-not-apply or unknown");
                }
                break;
            default:
                problems.Add($"{source}: unknown setting '{key}'; skipped.");
                break;
        }

        void Bad(string wanted) => problems.Add($"{source}: {key}='{value}' must be {wanted}; kept {Current(key)}.");

        void Seconds(Action<double> set)
        {
            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0)
            {
                set(v);
            }
            else
            {
                Bad("a number of seconds, 0 or more");
            }
        }

        void Chance(Action<double> set)
        {
            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && v <= 1)
            {
                set(v);
            }
            else
            {
                Bad("a chance from 0 to 1");
            }
        }

        void Count(Action<int> set)
        {
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0)
            {
                set(v);
            }
            else
            {
                Bad("a whole number, 0 or more");
            }
        }
    }

    private string Current(string key)
    {
        string all = ToString();
        foreach (string pair in all.Split(','))
        {
            if (pair.StartsWith(key.ToLowerInvariant() + "=", StringComparison.Ordinal))
            {
                return pair[(key.Length + 1)..];
            }
        }
        return "the default";
    }

    private static bool TryParseConsent(string text, out ConsentDialogState state)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "applies":
                state = ConsentDialogState.Applies;
                return true;
            case "does-not-apply":
                state = ConsentDialogState.DoesNotApply;
                return true;
            case "unknown":
                state = ConsentDialogState.Unknown;
                return true;
            default:
                state = default;
                return false;
        }
    }

    private static string ConsentText(ConsentDialogState state) => state switch
    {
        ConsentDialogState.Applies => "applies",
        ConsentDialogState.DoesNotApply => "does-not-apply",
        _ => "unknown",
    };
}
