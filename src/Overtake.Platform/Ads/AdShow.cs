namespace Overtake.Platform.Ads;

/// <summary>A full-screen ad on show: a house advertisement with a countdown and a close button.</summary>
public sealed class AdShow
{
    internal AdShow(AdType type, float duration)
    {
        Type = type;
        Duration = duration;
    }

    public AdType Type { get; }

    public float Duration { get; }

    public float Elapsed { get; internal set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    /// <summary>A rewarded ad pays only once it has run to its end.</summary>
    public bool Finished => Elapsed >= Duration;

    /// <summary>Interstitials may be closed after a short moment; rewarded ads at any time (early closes pay nothing).</summary>
    public bool CanClose => Type == AdType.Rewarded || Elapsed >= MathF.Min(2f, Duration);
}
