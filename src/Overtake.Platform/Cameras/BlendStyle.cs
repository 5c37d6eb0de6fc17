namespace Overtake.Platform.Cameras;

/// <summary>How the weight of the incoming rig grows over a blend.</summary>
public enum BlendStyle
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,

    /// <summary>Starts and ends gently (smoothstep); the usual choice for menu views.</summary>
    EaseInOut,
    EaseIn,
    EaseOut,
}
