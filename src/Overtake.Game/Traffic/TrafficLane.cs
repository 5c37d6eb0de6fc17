namespace Overtake.Game.Traffic;

/// <summary>A lane of <see cref="NewTrafficManager2"/>: lateral offset (also widening the slot spacing) and speed bonus.</summary>
public struct TrafficLane
{
    public float offset;
    public float speedOffset;

    public TrafficLane(float offset, float speedOffset)
    {
        this.offset = offset;
        this.speedOffset = speedOffset;
    }
}
