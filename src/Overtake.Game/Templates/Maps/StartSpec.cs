namespace Overtake.Game.Templates.Maps;

/// <summary>A start location: distance along the road and lateral offset to its right.</summary>
public sealed record StartSpec(float Distance, float Offset);
