/*
 * Separates the banner from the two full-screen ad formats.
 */
namespace Overtake.Platform.Ads;

public enum AdType
{
    Banner,
    Interstitial,
    Rewarded,
}
