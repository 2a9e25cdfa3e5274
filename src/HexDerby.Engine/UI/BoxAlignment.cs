namespace HexDerby.Engine.UI;

/// <summary>Where content sits inside a box: text inside its rectangle, children inside a layout group.</summary>
public enum BoxAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
