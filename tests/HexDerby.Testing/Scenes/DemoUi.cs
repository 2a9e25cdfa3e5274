using HexDerby.Engine.UI;
using Image = HexDerby.Engine.UI.Image;
using UiText = HexDerby.Engine.UI.Text;

namespace HexDerby.Testing.Scenes;

/// <summary>The demo panel's live parts.</summary>
public sealed record DemoUi(Button Button, Image Bar, Image Dial, UiText Names);
