namespace HexDerby.Content.Visuals;

/// <summary>Where a skin is sold: the ordinary shop or the seasonal special offer.</summary>
public enum SkinKind
{
    Ordinary = 0,
    Seasonal = 1,
}
