/*
 * Carries the input of one ray, which RaycastBatch.RunChunks hands to RayQuery.Cast on whichever
 * thread takes its chunk.
 */
using System.Numerics;

namespace Overtake.Platform.Physics;

/// <summary>One ray of a <see cref="RaycastBatch"/>.</summary>
public struct RaycastCommand
{
    public Vector3 Origin;
    /// <summary>
    /// Need not be unit length, as Cast normalises it; a zero vector, as in a default command,
    /// yields a miss.
    /// </summary>
    public Vector3 Direction;
    public float Distance;
    public int LayerMask;
    public QueryTriggerInteraction Triggers;

    public RaycastCommand(Vector3 origin, Vector3 direction, float distance, int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Origin = origin;
        Direction = direction;
        Distance = distance;
        LayerMask = layerMask;
        Triggers = triggers;
    }
}
