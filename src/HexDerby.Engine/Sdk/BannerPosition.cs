/*
 * Placement argument of IAdMediationSdk.CreateBanner; the default value is BottomCenter.
 */
namespace HexDerby.Engine.Sdk;

public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}
