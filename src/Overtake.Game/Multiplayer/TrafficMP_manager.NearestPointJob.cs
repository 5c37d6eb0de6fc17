using System.Numerics;
using Overtake.Platform.Jobs;
using Overtake.Platform.Splines;

namespace Overtake.Game.Multiplayer;

public sealed partial class TrafficMP_manager
{
    /// <summary>
    /// The nearest road sample to each player, on a worker thread: one sample per knot at evenly spaced
    /// fractions (both ends included); a strictly nearer sample replaces a player's best.
    /// </summary>
    public struct NearestPointJob : IJob
    {
        public TempBuffer<Vector3> playerPositions;
        public SplineSnapshot spline;
        public TempBuffer<float> nearestT;
        public TempBuffer<float> dists;
        public float splineDist;

        public void Execute()
        {
            int players = playerPositions.Length;
            for (int j = 0; j < players; j++)
            {
                dists[j] = 3.4028235e38f;
            }

            int c = spline.Count;
            for (int i = 0; i < c; i++)
            {
                float t = i / (float)(c - 1);
                Vector3 p = spline.EvaluatePosition(t);
                for (int j = 0; j < players; j++)
                {
                    float d = Vector3.Distance(p, playerPositions[j]);
                    if (d < dists[j])
                    {
                        dists[j] = d;
                        nearestT[j] = t * splineDist;
                    }
                }
            }
        }
    }
}
