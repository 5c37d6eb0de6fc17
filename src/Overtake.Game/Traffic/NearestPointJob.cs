using System.Numerics;
using Overtake.Platform.Jobs;
using Overtake.Platform.Splines;

namespace Overtake.Game.Traffic;

/// <summary>
/// Finds the road sample nearest to the player on a worker thread: the road is sampled at as many evenly
/// spaced fractions as it has knots (both ends included); the first of equally near samples wins.
/// </summary>
public struct NearestPointJob : IJob
{
    public Vector3 playerPosition;
    public SplineSnapshot spline;
    public TempBuffer<float> nearestT;
    public TempBuffer<float> dist;
    public float splineDist;

    public void Execute()
    {
        dist[0] = float.MaxValue;
        int c = spline.Count;
        for (int i = 0; i < c; i++)
        {
            float t = i / (float)(c - 1);
            Vector3 p = spline.EvaluatePosition(t);
            float dx = p.X - playerPosition.X;
            float dy = p.Y - playerPosition.Y;
            float dz = p.Z - playerPosition.Z;
            float d = MathF.Sqrt((dx * dx) + (dy * dy) + (dz * dz));
            if (d < dist[0])
            {
                dist[0] = d;
                nearestT[0] = t * splineDist;
            }
        }
    }
}
