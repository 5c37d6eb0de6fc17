namespace Overtake.Platform.Tween;

/// <summary>A typed tween handle (value, punch, shake): its own values, and the plain handle for everything else.</summary>
public interface ITweenHandle
{
    /// <summary>The same tween as a plain tween handle.</summary>
    Tweener Tweener { get; }
}
