using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// Keeps a casual button's lip, rim and caption shadow a shade darker than its face, so a face recoloured by the game
/// (a rate button greyed out until a star is chosen) still looks like one piece.
/// </summary>
internal sealed class ButtonTheme : Behaviour
{
    internal Image? face;
    internal Text? captionShadow;
    internal float darken = 0.7f;
    internal bool themeOutline = true;

    private Color themed = new(-1f, -1f, -1f, -1f);

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (face is null || face.Color == themed)
        {
            return;
        }
        themed = face.Color;
        var lip = new Color(themed.R * darken, themed.G * darken, themed.B * darken * 1.05f, 1f);
        face.ShadowColor = lip;
        if (themeOutline)
        {
            face.OutlineColor = lip.WithAlpha(0.55f);
        }
        if (captionShadow is not null)
        {
            captionShadow.Color = lip;
            captionShadow.OutlineColor = lip;
        }
    }
}
