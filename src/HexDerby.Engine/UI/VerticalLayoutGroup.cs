namespace HexDerby.Engine.UI;

/// <summary>Stacks its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 1;
}
