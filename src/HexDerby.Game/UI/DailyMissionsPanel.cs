using System.Globalization;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>
/// Stand-in for the daily missions panel until it is built: a popup with its real set-up signature that shows the
/// countdown to the next set of missions.
/// </summary>
public sealed class DailyMissionsPanel : BasePopup
{
    internal Text? timerText;

    private IMeta? meta;
    private float timeInSeconds;
    private int shownSeconds = int.MinValue;

    public float TimeInSeconds => timeInSeconds;

    public void Setup(IMeta meta, GameConfig config, float timeToCompleteMissionsSec)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(config);
        this.meta = meta;
        timeInSeconds = timeToCompleteMissionsSec;
        ShowTime();
    }

    protected override void Update()
    {
        timeInSeconds -= Time.UnscaledDeltaTime;
        ShowTime();
    }

    private void ShowTime()
    {
        int seconds = Math.Max(0, (int)MathF.Ceiling(timeInSeconds));
        if (seconds == shownSeconds || timerText is null)
        {
            return; // the text changes once a second, not every frame
        }
        shownSeconds = seconds;
        var span = TimeSpan.FromSeconds(seconds);
        timerText.Value = "New missions in " + ((int)span.TotalHours).ToString("00", CultureInfo.InvariantCulture)
            + span.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
