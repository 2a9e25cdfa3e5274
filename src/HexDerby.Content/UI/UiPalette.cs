/*
 * Holds the interface's colours as read-only statics, so that UI builders such as UiTemplates take
 * them from one place. Entries written as text go through Hex once, when the type is initialised.
 * Those written as four floats end in an opacity below 1, so whatever lies behind them shows
 * through.
 */
using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.UI;

/// <summary>The colours of the interface: bright, saturated faces with darker lips, navy text on white cards.</summary>
internal static class UiPalette
{
    public static readonly Color Ink = Hex("#23305A");
    public static readonly Color InkSoft = Hex("#5B6788");
    public static readonly Color Outline = Hex("#1D2A52");
    public static readonly Color Card = Hex("#FFFFFF");
    public static readonly Color CardTint = Hex("#EEF4FF");
    public static readonly Color CardShadow = new(0.08f, 0.12f, 0.3f, 0.35f);
    public static readonly Color Backdrop = new(0.06f, 0.09f, 0.22f, 0.62f);

    public static readonly Color Green = Hex("#41C95A");
    public static readonly Color GreenLip = Hex("#249540");
    public static readonly Color Blue = Hex("#3D9DF2");
    public static readonly Color BlueLip = Hex("#226FC0");
    public static readonly Color Orange = Hex("#FF9F2E");
    public static readonly Color OrangeLip = Hex("#D4701A");
    public static readonly Color Red = Hex("#FF5A5F");
    public static readonly Color RedLip = Hex("#C9343E");
    public static readonly Color Purple = Hex("#9B6BFF");
    public static readonly Color PurpleLip = Hex("#6C44CC");
    public static readonly Color Pink = Hex("#FF6FB1");
    public static readonly Color PinkLip = Hex("#D3408A");
    public static readonly Color Grey = Hex("#C3CAD6");
    public static readonly Color GreyLip = Hex("#8E97A8");

    public static readonly Color Gold = Hex("#FFC93C");
    public static readonly Color GoldDeep = Hex("#F29D12");
    public static readonly Color GoldRim = Hex("#C9760A");

    public static readonly Color Silver = Hex("#AEB9CC");
    public static readonly Color SilverRim = Hex("#7D879A");
    public static readonly Color Bronze = Hex("#E09A5B");
    public static readonly Color BronzeRim = Hex("#A8652E");

    /// <summary>
    /// Same red, green and blue as TextBack at a lower opacity, so a new hue here needs the same
    /// edit there to stay matched.
    /// </summary>
    public static readonly Color PillBack = new(0.1f, 0.16f, 0.36f, 0.55f);

    /// <summary>
    /// The storage notice lays white text over this, so it has to stay dark.
    /// </summary>
    public static readonly Color NoticeBack = new(0.62f, 0.12f, 0.1f, 0.92f);

    /// <summary>Behind white text that may stand over white tiles: dark enough to read it on anything.</summary>
    public static readonly Color TextBack = new(0.1f, 0.16f, 0.36f, 0.8f);
    /// <summary>
    /// Equal to Blue but a separate literal: recolouring one leaves the other unchanged.
    /// </summary>
    public static readonly Color Header = Hex("#3D9DF2");

    /// <summary>
    /// Throws on unparsable text. For the fields above that happens during type initialisation, so
    /// one bad literal surfaces as a TypeInitializationException and makes the whole palette
    /// unusable.
    /// </summary>
    public static Color Hex(string text) =>
        Color.TryParseHex(text, out var c) ? c : throw new ArgumentException($"Not a colour: {text}", nameof(text));
}
