namespace HexDerby.Game.Common.Attributes;

/// <summary>The hint an authoring view shows for a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute : Attribute
{
    public TooltipAttribute(string tooltip)
    {
        ArgumentException.ThrowIfNullOrEmpty(tooltip);
        Tooltip = tooltip;
    }

    public string Tooltip { get; }
}
