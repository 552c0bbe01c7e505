/*
 * Picks the banner's screen edge; AdAdmob treats anything but Top as bottom.
 */
namespace Brickfall.Ads;

public enum AdBannerPosition
{
    Top = 0,
    Bottom = 1,
}
