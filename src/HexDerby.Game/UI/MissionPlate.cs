using System.Globalization;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Configuration;
using HexDerby.Game.Model;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>One mission in the daily missions panel: its title and progress, or a done mark over a dimmed plate.</summary>
public sealed class MissionPlate : BaseView
{
    internal Text? description;
    internal Text? progressText;
    internal Image? progressImage;
    internal SceneObject? progressGO;
    internal SceneObject? doneGO;
    internal SceneObject? blackoutGO;

    /// <summary>The mission shown.</summary>
    public MissionType Type { get; private set; }

    /// <summary>Shows the mission of <paramref name="config"/> with <paramref name="donePoints"/> counted so far.</summary>
    public void Setup(MissionConfig config, int donePoints)
    {
        ArgumentNullException.ThrowIfNull(config);
        Type = config.Type;
        if (description is not null)
        {
            description.Value = config.Title;
        }
        if (donePoints < config.Target)
        {
            if (progressText is not null)
            {
                progressText.Value = donePoints.ToString(CultureInfo.InvariantCulture) + "/" + config.Target.ToString(CultureInfo.InvariantCulture);
            }
            if (progressImage is not null)
            {
                progressImage.FillAmount = (float)donePoints / config.Target;
            }
        }
        SetMissionDone(donePoints >= config.Target);
    }

    private void SetMissionDone(bool done)
    {
        blackoutGO?.SetActive(done);
        doneGO?.SetActive(done);
        progressGO?.SetActive(!done);
    }
}
