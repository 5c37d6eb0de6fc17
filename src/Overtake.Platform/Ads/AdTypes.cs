namespace Overtake.Platform.Ads;

public enum AdType
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>Banner sizes; 0 is the standard 320×50 banner.</summary>
public enum BannerSize
{
    Standard = 0,
    Large = 1,
    MediumRectangle = 2,
}

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    TopCenter = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomCenter = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Why an ad failed to load.</summary>
public sealed class AdError
{
    public AdError(string message) => Message = message;

    public string Message { get; }
}
