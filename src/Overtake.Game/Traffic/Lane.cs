namespace Overtake.Game.Traffic;

/// <summary>A runtime lane of the traffic manager; owns the pooled cars placed in it.</summary>
public sealed class Lane
{
    public string laneName;
    public float speed;
    public float offset;

    /// <summary>Added to the lattice spacing of this lane; only scene data sets it.</summary>
    public float offsetForward;
    public bool useLimitedSpawn;
    public float spawnStartDistance;
    public float spawnEndDistance;
    public List<BotAI> bots;

    /// <summary>Set once the lane's spacing was refused as below a metre, so the refusal is logged once.</summary>
    internal bool spacingRefused;

    public Lane(string name, float laneSpeed, float laneOffset, bool limitedSpawn, float startDistance, float endDistance)
    {
        laneName = name;
        speed = laneSpeed;
        offset = laneOffset;
        useLimitedSpawn = limitedSpawn;
        spawnStartDistance = startDistance;
        spawnEndDistance = endDistance;
        bots = new List<BotAI>();
    }
}
