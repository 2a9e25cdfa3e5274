using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Game.UI.Common;

/// <summary>A short line at the bottom of the window over every view, gone after a few seconds (what a link did).</summary>
public sealed class Notice : Behaviour
{
    /// <summary>Scene-object name of the notice, for scripts and tests.</summary>
    public const string NAME = "Notice";

    /// <summary>Real seconds a notice stays.</summary>
    public const double SECONDS = 5.0;

    private Text? text;
    private double until;
    private long shownFrame = -1;

    /// <summary>The line shown.</summary>
    public string Message => text?.Value ?? "";

    /// <summary>
    /// Shows <paramref name="message"/>, replacing a notice still shown, or below it when that one came in this same
    /// frame (a thank-you and the link that follows it); does nothing without a screen manager.
    /// </summary>
    public static Notice? Show(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var screens = ScreenController.Instance;
        if (screens is null || !screens.IsAlive)
        {
            return null;
        }
        var existing = screens.Transform.Find(NAME)?.GameObject.GetComponent<Notice>();
        var notice = existing is { IsAlive: true } ? existing : Build(screens);
        long frame = notice.Engine.Time.FrameCount;
        notice.text!.Value = existing is { IsAlive: true } && notice.shownFrame == frame ? notice.text.Value + "\n" + message : message;
        notice.shownFrame = frame;
        notice.until = notice.Engine.Time.UnscaledTimeAsDouble + SECONDS;
        notice.GameObject.Transform.SetAsLastSibling();
        return notice;
    }

    protected override void Update()
    {
        if (Engine.Time.UnscaledTimeAsDouble >= until)
        {
            Destroy(GameObject);
        }
    }

    private static Notice Build(ScreenController screens)
    {
        var obj = new SceneObject(NAME);
        var rt = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(screens.Transform, worldPositionStays: false);
        rt.Place(new Vector2(0.5f, 0f), new Vector2(980f, 170f), new Vector2(0f, 60f));
        var back = obj.AddComponent<Image>();
        back.Color = new Color(0.08f, 0.1f, 0.2f, 0.92f);
        back.CornerRadius = 36f;
        back.RaycastTarget = false;
        var label = rt.CreateChild("NoticeText");
        label.Stretch(30f, 30f, 10f, 10f);
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 40f;
        text.Color = Color.White;
        text.Wrap = true;
        text.RaycastTarget = false;
        var notice = obj.AddComponent<Notice>();
        notice.text = text;
        return notice;
    }
}
