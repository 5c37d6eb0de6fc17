namespace Overtake.Game.Templates.Maps;

/// <summary>The three-lane stretch of a road that is two lanes elsewhere.</summary>
public sealed record SpecialRoad(float OffsetTwoLine, float Start3line, float End3line);
