namespace Overtake.Game.Templates.Maps;

/// <summary>A viaduct over a gorge between two distances along the road; the gorge floor lies at <see cref="Floor"/>.</summary>
public sealed record BridgeSpec(float From, float To, float Floor, float GorgeHalfWidth, float GorgeLength);
