namespace HexDerby.Game.UI.Common;

/// <summary>A full-screen view: always in the scene, shown and hidden by the <see cref="ScreenController"/>.</summary>
public abstract class BaseScreen : BaseView
{
}
