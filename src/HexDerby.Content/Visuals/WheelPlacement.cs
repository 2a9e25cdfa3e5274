namespace HexDerby.Content.Visuals;

/// <summary>A pair of wheels: their style and the axle position of the right one (the left one mirrors it).</summary>
internal readonly record struct WheelPlacement(WheelStyle Style, float X, float Z)
{
    public float Y => Style.Radius;
}
