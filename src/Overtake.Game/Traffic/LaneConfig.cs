/*
 * Plain settings for one lane, checked nowhere here; LaneManager copies all but the colour into a
 * new Lane, so a later edit reaches traffic only through another apply.
 */
using Overtake.Platform.Core;

namespace Overtake.Game.Traffic;

/// <summary>A lane as the scene author sets it; <see cref="LaneManager"/> turns these into runtime lanes.</summary>
public sealed class LaneConfig
{
    public string laneName = "New Lane";
    /// <summary>
    /// Added to the template car's own speed when the pool is built.
    /// </summary>
    public float speed = 5f;
    public float offset;
    public bool useLimitedSpawn;
    public float spawnStartDistance;
    public float spawnEndDistance;
    public Color laneColor = Color.White;

    public LaneConfig()
    {
    }

    public LaneConfig(string name, float laneSpeed, float laneOffset, bool limitedSpawn, float startDistance, float endDistance)
    {
        laneName = name;
        speed = laneSpeed;
        offset = laneOffset;
        useLimitedSpawn = limitedSpawn;
        spawnStartDistance = startDistance;
        spawnEndDistance = endDistance;
    }
}
