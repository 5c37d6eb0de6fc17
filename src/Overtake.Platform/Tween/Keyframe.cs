using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>A key of a track: the value at a time, and the ease of the way to the next key.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, Ease Ease = Ease.Linear);
