namespace Overtake.Platform.Physics;

/// <summary>Whether a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,

    /// <summary>The Transform shows the pose between the last two steps, so motion looks smooth at any frame rate.</summary>
    Interpolate,
}
