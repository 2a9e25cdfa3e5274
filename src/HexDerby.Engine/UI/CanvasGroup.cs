using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>Fades, disables or makes click-through a whole UI subtree at once.</summary>
/// <remarks>Groups multiply down the hierarchy unless one sets <see cref="IgnoreParentGroups"/>.</remarks>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity of everything below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button and toggle below not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
