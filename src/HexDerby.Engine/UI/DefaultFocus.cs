using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>
/// Each time its object is shown, asks the UI to focus the first of <see cref="Targets"/> that can take the focus:
/// the control a view opens with for keyboard and gamepad players.
/// </summary>
/// <remarks>The request waits out an opening animation (see <see cref="UiSystem.RequestFocus(IReadOnlyList{Selectable})"/>).</remarks>
public sealed class DefaultFocus : Behaviour
{
    private readonly List<Selectable> targets = new(2);

    /// <summary>The controls to focus, best first; later ones stand in while an earlier one is hidden or disabled.</summary>
    public List<Selectable> Targets => targets;

    protected override void OnEnable()
    {
        if (targets.Count > 0)
        {
            Engine.UI.RequestFocus(targets);
        }
    }
}
