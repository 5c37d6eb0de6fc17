/*
 * Checks splines against shapes whose length and points can be worked out by hand: a 100 m line, a
 * quarter circle, a square and small edited curves. Positions are asked for by a fraction of arc
 * length, so the expected values are distances divided by the total length. Later tests cover what
 * surrounds the curve: the container's transform, the snapshot taken from it, its use on many
 * threads, and cloning. Engine is reset around each test because its state is static.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;

namespace Overtake.Platform.Tests.Splines;

public sealed class SplineTests : IDisposable
{
    private const float R = 50f;

    // Control-point distance that makes one cubic Bezier a close quarter circle (radial error under 0.03 %).
    private static readonly float K = 4f / 3f * (MathF.Sqrt(2f) - 1f) * R;

    public SplineTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The knots have no tangents, so the curve is the chord itself, and with 100 m of length a
    /// fraction t lies at X = 100 t.
    /// </summary>
    private static Spline Straight() => new(new[] { new BezierKnot(Vector3.Zero), new BezierKnot(new Vector3(100f, 0f, 0f)) });

    // Quarter circle in the XZ plane around the origin, from (R,0,0) to (0,0,R).
    private static Spline QuarterCircle() => new(new[]
    {
        new BezierKnot(new Vector3(R, 0f, 0f), Vector3.Zero, new Vector3(0f, 0f, K)),
        new BezierKnot(new Vector3(0f, 0f, R), new Vector3(K, 0f, 0f), Vector3.Zero),
    });

    /// <summary>
    /// Used where the result comes from numeric integration or search; end points are compared
    /// exactly instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void StraightSplineHasItsChordLengthAndEvaluatesByArcLength()
    {
        // Tangents bunch the parameter towards the ends, so a uniform parameter would not be uniform in metres.
        var s = new Spline(new[]
        {
            new BezierKnot(Vector3.Zero, Vector3.Zero, new Vector3(60f, 0f, 0f)),
            new BezierKnot(new Vector3(100f, 0f, 0f), new Vector3(-60f, 0f, 0f), Vector3.Zero),
        });

        Assert.Equal(100f, s.GetLength(), 2);
        // The raw Bezier parameter 0.25 would give X = 32.5 with these tangents (control points at
        // 0, 60, 40 and 100). Getting 25 proves that the fraction is converted to arc length.
        Near(new Vector3(25f, 0f, 0f), s.EvaluatePosition(0.25f), 0.002f);
        Near(new Vector3(70f, 0f, 0f), s.EvaluatePosition(0.7f), 0.002f);
        Assert.True(s.EvaluateTangent(0.5f).X > 0f);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 100f)]
    [InlineData(3f, 100f)]
    public void ParameterIsClampedToTheEnds(float t, float x)
    {
        // Equality is exact, so a fraction outside 0..1 must land on the knot itself and not
        // extrapolate past it.
        Assert.Equal(new Vector3(x, 0f, 0f), Straight().EvaluatePosition(t));
    }

    [Fact]
    public void QuarterCircleLengthAndPointsMatchTheCircle()
    {
        Spline s = QuarterCircle();
        // A quarter of the circumference is about 78.54 m; the tolerance covers the small error of
        // the Bezier approximation.
        Assert.Equal(MathF.PI * R / 2f, s.GetLength(), 0.02f);

        // By symmetry the middle of the arc length is at 45 degrees; a third is at 30 degrees.
        float c45 = R * MathF.Cos(MathF.PI / 4f);
        Near(new Vector3(c45, 0f, c45), s.EvaluatePosition(0.5f), 0.01f);
        // Away from the symmetric middle the approximation does not run evenly with the angle, so
        // the tolerance is wider than at 45 degrees.
        Near(new Vector3(R * MathF.Cos(MathF.PI / 6f), 0f, R * MathF.Sin(MathF.PI / 6f)), s.EvaluatePosition(1f / 3f), 0.05f);

        // The tangent at the middle runs along the circle: perpendicular to the radius.
        Vector3 tangent = s.EvaluateTangent(0.5f);
        // Both vectors are normalised, so the dot product is the cosine of the angle between them
        // and the length of the tangent does not matter.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(tangent), Vector3.Normalize(new Vector3(1f, 0f, 1f))), 3);
    }

    [Fact]
    public void ThreeKnotsCountTheirCurvesInOrder()
    {
        var s = Straight();
        s.Add(new Vector3(100f, 0f, 50f));
        Assert.Equal(150f, s.GetLength(), 2);
        // The first curve uses up 100 of the 120 m, leaving 20 m on the second, which runs along
        // +Z.
        Near(new Vector3(100f, 0f, 20f), s.EvaluatePosition(120f / 150f), 0.01f);
    }

    [Theory]
    [InlineData(37f, 5f, 37f, 5f)]
    [InlineData(-10f, 3f, 0f, 10.4403f)]
    [InlineData(130f, 0f, 100f, 30f)]
    public void NearestPointOnAStraightSpline(float x, float z, float nearestX, float distance)
    {
        // Covers a point beside the line and one beyond each end. Before the start, the distance
        // goes to the knot: sqrt(10² + 3²) = 10.4403.
        float d = Straight().GetNearestPoint(new Vector3(x, 0f, z), out Vector3 nearest, out float t, 4, 2);

        Assert.Equal(distance, d, 2);
        Near(new Vector3(nearestX, 0f, 0f), nearest, 0.01f);
        // The returned t is a fraction of the length, so it can be passed straight to
        // EvaluatePosition.
        Assert.Equal(nearestX / 100f, t, 3);
    }

    [Fact]
    public void NearestPointOnTheQuarterCircleLiesOnTheRadius()
    {
        float angle = MathF.PI / 6f;
        // Twice the radius at 30 degrees, so the nearest point is half this vector, the distance
        // is R, and t is 30 / 90.
        var outside = new Vector3(2f * R * MathF.Cos(angle), 0f, 2f * R * MathF.Sin(angle));

        float d = QuarterCircle().GetNearestPoint(outside, out Vector3 nearest, out float t, 4, 2);

        Assert.Equal(R, d, 0.05f);
        Near(outside / 2f, nearest, 0.05f);
        Assert.Equal(1f / 3f, t, 2);
    }

    [Fact]
    public void ClosedSplineAddsTheCurveBackToTheFirstKnot()
    {
        var square = new Spline(new[]
        {
            new BezierKnot(Vector3.Zero),
            new BezierKnot(new Vector3(10f, 0f, 0f)),
            new BezierKnot(new Vector3(10f, 0f, 10f)),
            new BezierKnot(new Vector3(0f, 0f, 10f)),
        });
        Assert.Equal(30f, square.GetLength(), 3);

        // Closed is set after the length was read once, so a length remembered from the open shape
        // would fail the next check.
        square.Closed = true;

        Assert.Equal(40f, square.GetLength(), 3);
        // On a closed spline the end of the range is the first knot again, not the last one in the
        // list.
        Assert.Equal(Vector3.Zero, square.EvaluatePosition(1f));
        // 35 m is three sides plus half of the closing side, which runs from Z = 10 back to 0.
        Near(new Vector3(0f, 0f, 5f), square.EvaluatePosition(35f / 40f), 0.01f);

        // A point near the first knot, on the closing side, finds the closing curve.
        square.GetNearestPoint(new Vector3(-1f, 0f, 1f), out Vector3 nearest, out float t);
        Near(new Vector3(0f, 0f, 1f), nearest, 0.01f);
        // The nearest point lies 9 m along the closing side, so t = (30 + 9) / 40.
        Assert.Equal(39f / 40f, t, 3);
    }

    [Fact]
    public void KnotEditsChangeTheCurve()
    {
        var s = new Spline();
        s.Add(Vector3.Zero);
        s.Add(new Vector3(10f, 0f, 0f));
        s.Insert(1, new BezierKnot(new Vector3(5f, 0f, 5f)));
        // The inserted knot makes two slanted chords of sqrt(5² + 5²) each, about 14.14 m
        // together.
        Assert.Equal(2f * MathF.Sqrt(50f), s.GetLength(), 3);

        // The length is read after each edit, so replacing, removing and clearing must each
        // refresh what was computed before.
        s[1] = new BezierKnot(new Vector3(5f, 0f, 0f));
        Assert.Equal(10f, s.GetLength(), 3);

        s.RemoveAt(2);
        Assert.Equal(2, s.Count);
        Assert.Equal(5f, s.GetLength(), 3);

        s.Clear();
        Assert.Equal(0f, s.GetLength());
        // A spline without knots answers with zero values and does not throw.
        Assert.Equal(Vector3.Zero, s.EvaluatePosition(0.5f));
    }

    [Fact]
    public void KnotRotationTurnsItsTangents()
    {
        // The out tangent points along +X but the knot is turned 90 degrees about Y, so the curve leaves towards -Z.
        var s = new Spline(new[]
        {
            new BezierKnot(Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 3f), Mathf.Euler(0f, 90f, 0f)),
            new BezierKnot(new Vector3(9f, 0f, 0f)),
        });
        // The out tangent (0, 0, 3) is relative to the knot, and the 90 degree turn about Y
        // carries +Z to +X. Without the rotation, X would be zero here.
        Assert.True(s.EvaluateTangent(0f).X > 0f);
        Assert.True(new BezierKnot(Vector3.Zero).Rotation == Quaternion.Identity);
        // A default struct runs no constructor and its fields are all zero, so Rotation has to
        // report identity by itself; a zero quaternion is not a valid rotation.
        Assert.True(default(BezierKnot).Rotation == Quaternion.Identity);
    }

    [Fact]
    public void SnapshotIsLocalAndIgnoresTheContainerTransformAndLaterEdits()
    {
        var go = new GameObject("Road");
        go.Transform.Position = new Vector3(0f, 0f, 1000f);
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var container = go.AddComponent<SplineContainer>();
        container.Spline.Add(Vector3.Zero);
        container.Spline.Add(new Vector3(100f, 0f, 0f));

        using SplineSnapshot copy = container.CreateSnapshot();
        // Added after the snapshot was taken: the copy must stay at 2 knots and 100 m while the
        // container grows to 200 m.
        container.Spline.Add(new Vector3(100f, 0f, 100f));

        Assert.Equal(2, copy.Count);
        Assert.Equal(100f, copy.GetLength(), 2);
        Assert.Equal(new Vector3(50f, 0f, 0f), copy.EvaluatePosition(0.5f));

        // World queries go through the transform: scale 2 doubles lengths, the offset moves points.
        Assert.Equal(400f, container.CalculateLength(0), 1);
        // Halfway is the local point (100, 0, 0); scale makes it 200 and the offset adds 1000 in
        // Z.
        Near(new Vector3(200f, 0f, 1000f), container.EvaluatePosition(0, 0.5f), 0.01f);
    }

    [Fact]
    public void SnapshotEvaluatesTheSameOnManyThreadsAndRefusesAfterDispose()
    {
        // Held without a using statement because the test disposes it midway and then looks at the
        // result.
        SplineSnapshot copy = QuarterCircle().ToSnapshot();
        var expected = new Vector3[64];
        for (int i = 0; i < expected.Length; i++)
        {
            // Dividing by 63 spreads 64 samples over 0 to 1 with both ends included.
            expected[i] = copy.EvaluatePosition(i / 63f);
        }

        Parallel.For(0, 64, _ =>
        {
            for (int i = 0; i < expected.Length; i++)
            {
                // Exact equality: if evaluation kept shared scratch state, threads would disturb
                // each other and values would differ.
                Assert.Equal(expected[i], copy.EvaluatePosition(i / 63f));
            }
        });

        copy.Dispose();
        // After disposal Count still answers, with 0, while evaluation throws.
        Assert.Equal(0, copy.Count);
        Assert.Throws<ObjectDisposedException>(() => copy.EvaluatePosition(0.5f));
    }

    [Fact]
    public void ClonedContainerOwnsItsSplines()
    {
        var go = new GameObject("Road");
        var container = go.AddComponent<SplineContainer>();
        container.Spline.Add(Vector3.Zero);
        container.Spline.Add(new Vector3(10f, 0f, 0f));

        SplineContainer clone = EngineObject.Instantiate(go).GetComponent<SplineContainer>()!;
        // Editing the clone must leave the source at 2 knots, which fails if both containers share
        // one Spline object.
        clone.Spline.Add(new Vector3(10f, 0f, 10f));

        Assert.Equal(2, container.Spline.Count);
        Assert.Equal(3, clone.Spline.Count);
    }
}
