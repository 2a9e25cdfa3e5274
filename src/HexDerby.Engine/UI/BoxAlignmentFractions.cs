/*
 * Splits a nine-way alignment into two independent fractions, one per axis, so placement code can
 * work with numbers instead of cases.
 */
namespace HexDerby.Engine.UI;

/// <summary>
/// LowerCenter, for example, gives 0.5 across and 1 down. Both switches list the members by name,
/// so a member added to the enum must be added to each, or it throws like an undefined value such
/// as 9.
/// </summary>
internal static class BoxAlignmentFractions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(BoxAlignment a) => a switch
    {
        BoxAlignment.UpperLeft or BoxAlignment.MiddleLeft or BoxAlignment.LowerLeft => 0f,
        BoxAlignment.UpperCenter or BoxAlignment.MiddleCenter or BoxAlignment.LowerCenter => 0.5f,
        BoxAlignment.UpperRight or BoxAlignment.MiddleRight or BoxAlignment.LowerRight => 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(a), a, null),
    };

    /// <summary>Measured downwards from the top: 0 for upper, 0.5 for middle, 1 for lower.</summary>
    public static float FromTop(BoxAlignment a) => a switch
    {
        BoxAlignment.UpperLeft or BoxAlignment.UpperCenter or BoxAlignment.UpperRight => 0f,
        BoxAlignment.MiddleLeft or BoxAlignment.MiddleCenter or BoxAlignment.MiddleRight => 0.5f,
        BoxAlignment.LowerLeft or BoxAlignment.LowerCenter or BoxAlignment.LowerRight => 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(a), a, null),
    };
}
