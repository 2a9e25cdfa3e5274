namespace HexDerby.Engine.UI;

/// <summary>Lines its children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 0;
}
