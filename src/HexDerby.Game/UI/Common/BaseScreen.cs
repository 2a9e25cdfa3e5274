namespace HexDerby.Game.UI.Common;

/// <summary>A full-screen view: always in the scene, shown and hidden by the <see cref="ScreenController"/>.</summary>
public abstract class BaseScreen : BaseView
{
    /// <summary>The back key reached the screen with no popup open over it; true when the screen stepped back.</summary>
    internal virtual bool OnBackKey() => false;
}
