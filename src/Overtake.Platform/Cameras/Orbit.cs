using Overtake.Platform.Core;

namespace Overtake.Platform.Cameras;

/// <summary>A ring around the target at a height and a radius.</summary>
public readonly record struct Orbit(float Height, float Radius);
