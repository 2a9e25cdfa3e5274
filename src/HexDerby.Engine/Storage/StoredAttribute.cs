namespace HexDerby.Engine.Storage;

/// <summary>Marks a non-public field that <see cref="JsonRecord"/> reads and writes like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
}
