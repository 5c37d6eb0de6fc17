namespace Overtake.Platform.Ads;

/// <summary>The texts of the house advertisement the local ads service shows: banner line, title and tagline.</summary>
public sealed record HouseAd(string Banner, string Title, string Tagline)
{
    /// <summary>Used when a game gives none.</summary>
    public static readonly HouseAd Plain = new("Advertisement", "AD", "A local stand-in: no ad network is contacted.");
}
