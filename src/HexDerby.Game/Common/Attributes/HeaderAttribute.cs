namespace HexDerby.Game.Common.Attributes;

/// <summary>The section heading under which an authored field and the fields after it are shown.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute : Attribute
{
    public HeaderAttribute(string header)
    {
        ArgumentException.ThrowIfNullOrEmpty(header);
        Header = header;
    }

    public string Header { get; }
}
