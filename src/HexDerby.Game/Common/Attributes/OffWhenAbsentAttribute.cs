namespace HexDerby.Game.Common.Attributes;

/// <summary>
/// A field whose zero switches a rule off: a file that leaves it out plays without the rule, not with the shipped value,
/// and is not told the field is missing.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OffWhenAbsentAttribute : Attribute
{
}
