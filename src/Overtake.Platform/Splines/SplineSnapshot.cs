using System.Numerics;

namespace Overtake.Platform.Splines;

/// <summary>
/// A read-only copy of a spline with its arc-length table, for worker jobs. Everything is fixed when it is
/// made, so any number of threads may evaluate it at once; evaluation allocates nothing. Coordinates are
/// those of the knots it was made from (a container's own space when made by <see cref="Spline.ToSnapshot"/>).
/// </summary>
public sealed class SplineSnapshot : IDisposable
{
    /// <summary>Arc-length samples per curve; enough that linear steps in the table stay under a millimetre per 100 m.</summary>
    internal const int SamplesPerCurve = 32;

    private static readonly float[] GaussNodes = { 0f, -0.5384693f, 0.5384693f, -0.90617985f, 0.90617985f };
    private static readonly float[] GaussWeights = { 0.56888889f, 0.47862867f, 0.47862867f, 0.23692688f, 0.23692688f };

    private BezierKnot[] knots;
    private Vector3[] controls;
    private float[] cumulative;
    private float length;
    private int curveCount;
    private bool disposed;
    private CoarseSamples? coarse;

    public SplineSnapshot(IReadOnlyList<BezierKnot> source, bool closed)
    {
        knots = new BezierKnot[source.Count];
        for (int i = 0; i < knots.Length; i++)
        {
            knots[i] = source[i];
        }

        Closed = closed;
        curveCount = knots.Length < 2 ? 0 : (closed ? knots.Length : knots.Length - 1);
        controls = new Vector3[curveCount * 4];
        for (int c = 0; c < curveCount; c++)
        {
            BezierKnot a = knots[c];
            BezierKnot b = knots[(c + 1) % knots.Length];
            controls[(c * 4) + 0] = a.Position;
            controls[(c * 4) + 1] = a.OutControl;
            controls[(c * 4) + 2] = b.InControl;
            controls[(c * 4) + 3] = b.Position;
        }

        cumulative = new float[(curveCount * SamplesPerCurve) + 1];
        float sum = 0f;
        for (int c = 0; c < curveCount; c++)
        {
            for (int s = 0; s < SamplesPerCurve; s++)
            {
                sum += SegmentLength(c, (float)s / SamplesPerCurve, (float)(s + 1) / SamplesPerCurve);
                cumulative[(c * SamplesPerCurve) + s + 1] = sum;
            }
        }

        length = sum;
    }

    /// <summary>Knot count (0 once disposed).</summary>
    public int Count => disposed ? 0 : knots.Length;

    public bool Closed { get; }

    public bool IsCreated => !disposed;

    /// <summary>Number of Bezier curves: knots − 1, or knots when closed.</summary>
    public int CurveCount => disposed ? 0 : curveCount;

    public BezierKnot this[int index] => Live().knots[index];

    public float GetLength() => Live().length;

    /// <summary>Position at fraction t of the arc length (t clamped to 0..1).</summary>
    public Vector3 EvaluatePosition(float t)
    {
        Live();
        if (curveCount == 0)
        {
            return knots.Length > 0 ? knots[0].Position : Vector3.Zero;
        }

        Locate(t, out int curve, out float u);
        return Bezier(curve, u);
    }

    /// <summary>Derivative of the curve at fraction t (not normalised; its length grows with the curve's size).</summary>
    public Vector3 EvaluateTangent(float t)
    {
        Live();
        if (curveCount == 0)
        {
            return Vector3.Zero;
        }

        Locate(t, out int curve, out float u);
        return Derivative(curve, u);
    }

    public void Evaluate(float t, out Vector3 position, out Vector3 tangent)
    {
        Live();
        if (curveCount == 0)
        {
            position = knots.Length > 0 ? knots[0].Position : Vector3.Zero;
            tangent = Vector3.Zero;
            return;
        }

        Locate(t, out int curve, out float u);
        position = Bezier(curve, u);
        tangent = Derivative(curve, u);
    }

    /// <summary>
    /// Nearest point of the spline to a point. The first pass samples every curve at 4 × resolution evenly
    /// spaced arc lengths; each iteration samples the neighbourhood of the best sample again, 2 × resolution
    /// times finer; a last projection onto the chord around the best sample removes the remaining step.
    /// Returns the distance; t is the normalised arc-length parameter of the nearest point.
    /// </summary>
    public float GetNearestPoint(Vector3 point, out Vector3 nearest, out float t, int resolution = 4, int iterations = 2)
    {
        Live();
        if (knots.Length == 0)
        {
            nearest = Vector3.Zero;
            t = 0f;
            return float.PositiveInfinity;
        }

        if (curveCount == 0 || length <= 0f)
        {
            nearest = knots[0].Position;
            t = 0f;
            return Vector3.Distance(point, nearest);
        }

        resolution = Math.Max(1, resolution);
        int samples = Math.Max(4, curveCount * resolution * 4);
        float step = 1f / samples;
        float best = 0f;
        float bestSq = float.PositiveInfinity;
        CoarseScan(point, samples, step, ref best, ref bestSq);
        for (int i = 0; i < iterations; i++)
        {
            int sub = resolution * 2;
            float fine = step / sub;
            Scan(point, best - step, sub * 2, fine, ref best, ref bestSq);
            step = fine;
        }

        // The best sample is within one step of the true nearest point: project onto the chord through its neighbours.
        float ta = Wrap(best - step);
        float tb = Wrap(best + step);
        Vector3 a = EvaluatePosition(ta);
        Vector3 b = EvaluatePosition(tb);
        Vector3 ab = b - a;
        float abSq = ab.LengthSquared();
        if (abSq > 0f)
        {
            float s = Math.Clamp(Vector3.Dot(point - a, ab) / abSq, 0f, 1f);
            float candidate = Wrap(best - step + (2f * step * s));
            Vector3 p = EvaluatePosition(candidate);
            float d = Vector3.DistanceSquared(p, point);
            if (d < bestSq)
            {
                bestSq = d;
                best = candidate;
            }
        }

        t = Wrap(best);
        nearest = EvaluatePosition(t);
        return MathF.Sqrt(bestSq);
    }

    /// <summary>Drops the copy; a disposed copy reports no knots and refuses to evaluate.</summary>
    public void Dispose()
    {
        disposed = true;
        knots = Array.Empty<BezierKnot>();
        controls = Array.Empty<Vector3>();
        cumulative = Array.Empty<float>();
        length = 0f;
        curveCount = 0;
        coarse = null;
    }

    private SplineSnapshot Live() => disposed ? throw new ObjectDisposedException(nameof(SplineSnapshot)) : this;

    private float Wrap(float t)
    {
        if (Closed)
        {
            return t - MathF.Floor(t);
        }

        return Math.Clamp(t, 0f, 1f);
    }

    // The first pass visits the same evenly spaced samples on every call: their positions are kept from the
    // first call (built again only for another sample count), so a call scans plain points instead of
    // evaluating the curve thousands of times. Threads that race to build it build equal copies.
    private void CoarseScan(Vector3 point, int count, float step, ref float best, ref float bestSq)
    {
        CoarseSamples? table = Volatile.Read(ref coarse);
        if (table == null || table.Count != count || table.Step != step)
        {
            table = new CoarseSamples(this, count, step);
            Volatile.Write(ref coarse, table);
        }

        float[] ts = table.Ts;
        Vector3[] ps = table.Positions;
        for (int i = 0; i < ts.Length; i++)
        {
            float d = Vector3.DistanceSquared(ps[i], point);
            if (d < bestSq)
            {
                bestSq = d;
                best = ts[i];
            }
        }
    }

    private void Scan(Vector3 point, float from, int count, float step, ref float best, ref float bestSq)
    {
        for (int i = 0; i <= count; i++)
        {
            float t = from + (i * step);
            if (!Closed && (t < 0f || t > 1f))
            {
                continue;
            }

            float wrapped = Wrap(t);
            float d = Vector3.DistanceSquared(EvaluatePosition(wrapped), point);
            if (d < bestSq)
            {
                bestSq = d;
                best = wrapped;
            }
        }
    }

    // Maps a fraction of the arc length to a curve and its own parameter through the table.
    private void Locate(float t, out int curve, out float u)
    {
        t = t < 0f ? 0f : (t > 1f ? 1f : (float.IsNaN(t) ? 0f : t));
        float d = t * length;
        int last = cumulative.Length - 1;
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = cumulative[hi] - cumulative[lo];
        float frac = span > 0f ? Math.Clamp((d - cumulative[lo]) / span, 0f, 1f) : 0f;
        if (t >= 1f)
        {
            lo = last - 1;
            frac = 1f;
        }

        curve = lo / SamplesPerCurve;
        int sample = lo % SamplesPerCurve;
        float u0 = (float)sample / SamplesPerCurve;
        u = (sample + frac) / SamplesPerCurve;
        if (frac > 0f && frac < 1f)
        {
            // One Newton step on the exact arc length inside the sample: the table's linear guess is off
            // where the curve's speed changes within the step.
            float speed = Derivative(curve, u).Length();
            if (speed > 0f)
            {
                float error = cumulative[lo] + SegmentLength(curve, u0, u) - d;
                float step = 1f / SamplesPerCurve;
                u = Math.Clamp(u - (error / speed), u0, u0 + step);
            }
        }
    }

    /// <summary>The samples <see cref="Scan"/> would visit from 0 with this count and step, in the same order.</summary>
    private sealed class CoarseSamples
    {
        public CoarseSamples(SplineSnapshot spline, int count, float step)
        {
            Count = count;
            Step = step;
            var ts = new List<float>(count + 1);
            var ps = new List<Vector3>(count + 1);
            for (int i = 0; i <= count; i++)
            {
                float t = 0f + (i * step);
                if (!spline.Closed && (t < 0f || t > 1f))
                {
                    continue;
                }

                float wrapped = spline.Wrap(t);
                ts.Add(wrapped);
                ps.Add(spline.EvaluatePosition(wrapped));
            }

            Ts = ts.ToArray();
            Positions = ps.ToArray();
        }

        public int Count { get; }

        public float Step { get; }

        public float[] Ts { get; }

        public Vector3[] Positions { get; }
    }

    private Vector3 Bezier(int curve, float u)
    {
        int i = curve * 4;
        float v = 1f - u;
        return (v * v * v * controls[i]) + (3f * v * v * u * controls[i + 1]) + (3f * v * u * u * controls[i + 2]) + (u * u * u * controls[i + 3]);
    }

    private Vector3 Derivative(int curve, float u)
    {
        int i = curve * 4;
        float v = 1f - u;
        return (3f * v * v * (controls[i + 1] - controls[i])) + (6f * v * u * (controls[i + 2] - controls[i + 1])) + (3f * u * u * (controls[i + 3] - controls[i + 2]));
    }

    private float SegmentLength(int curve, float u0, float u1)
    {
        float half = (u1 - u0) * 0.5f;
        float mid = (u0 + u1) * 0.5f;
        float sum = 0f;
        for (int k = 0; k < GaussNodes.Length; k++)
        {
            sum += GaussWeights[k] * Derivative(curve, mid + (half * GaussNodes[k])).Length();
        }

        return sum * half;
    }
}
