namespace Overtake.Platform.Ads;

/// <summary>Banner sizes; 0 is the standard 320×50 banner.</summary>
public enum BannerSize
{
    Standard = 0,
    Large = 1,
    MediumRectangle = 2,
}
