namespace Overtake.Platform.Ads;

/// <summary>Why an ad failed to load.</summary>
public sealed class AdError
{
    public AdError(string message) => Message = message;

    public string Message { get; }
}
