namespace Overtake.Platform.Tween;

/// <summary>What a clip does when its time passes its length.</summary>
public enum AnimationWrap
{
    /// <summary>Holds the last frame and stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Runs backwards, then forwards again.</summary>
    PingPong,

    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever,
}
