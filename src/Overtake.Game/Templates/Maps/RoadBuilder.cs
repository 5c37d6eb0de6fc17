using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;

namespace Overtake.Game.Templates.Maps;

/// <summary>
/// Builds a map's road: the RoadSpline through the map's points (a closed loop whose last knot repeats the
/// first), then the surface with lane markings, barriers and the viaduct in chunks, each with its colliders.
/// </summary>
public sealed class RoadBuilder
{
    /// <summary>Knot spacing of the RoadSpline; the traffic finds the player to within half of it.</summary>
    public const float KnotSpacing = 10f;

    public const float SegmentLength = 10f;
    public const int SegmentsPerChunk = 20;
    public const float BarrierHeight = 0.85f;

    private static readonly Color Asphalt = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Paint = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Rail = new(0.72f, 0.74f, 0.76f);
    private static readonly Color Concrete = new(0.55f, 0.54f, 0.52f);

    private readonly MapDefinition map;
    private readonly Vector3[] points;
    private readonly Vector3[] rights;
    private readonly float[] distances;

    public RoadBuilder(MapDefinition map, Spline road)
    {
        this.map = map;
        Spline = road;
        Length = road.GetLength();
        Segments = Math.Max(3, (int)MathF.Ceiling(Length / SegmentLength));
        points = new Vector3[Segments + 1];
        rights = new Vector3[Segments + 1];
        distances = new float[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            int k = i == Segments ? 0 : i;
            float d = Length * k / Segments;
            road.Evaluate(d / Length, out Vector3 p, out Vector3 t);
            points[i] = p;
            rights[i] = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
            distances[i] = Length * i / Segments;
        }
    }

    public Spline Spline { get; }

    public float Length { get; }

    public int Segments { get; }

    public int ChunkCount => (Segments + SegmentsPerChunk - 1) / SegmentsPerChunk;

    /// <summary>Half the asphalt's width: three lanes and a shoulder on each side.</summary>
    public float HalfWidth => (map.LaneWidth * 1.5f) + 0.5f;

    public float BarrierOffset => HalfWidth + 0.35f;

    /// <summary>Road centre samples every <see cref="SegmentLength"/> metres, for scenery placement.</summary>
    public ReadOnlySpan<Vector3> Points => points;

    public ReadOnlySpan<Vector3> Rights => rights;

    /// <summary>
    /// The RoadSpline: the loop of knots converted from the map's markers (content/maps/{map}.road.json),
    /// resampled to evenly spaced knots so the traffic's nearest-knot search is fine-grained. The last knot is
    /// the first again, so distance L meets distance 0.
    /// </summary>
    public static Spline BuildSpline(IReadOnlyList<BezierKnot> loop)
    {
        var coarse = new Spline(loop);
        float length = coarse.GetLength();
        int count = Math.Max(4, (int)MathF.Round(length / KnotSpacing));
        float step = length / count;
        var knots = new BezierKnot[count + 1];
        for (int j = 0; j < count; j++)
        {
            coarse.Evaluate((float)j / count, out Vector3 p, out Vector3 t);
            Vector3 handle = Vector3.Normalize(t) * (step / 3f);
            knots[j] = new BezierKnot(p, -handle, handle);
        }

        knots[count] = knots[0];
        return new Spline(knots);
    }

    /// <summary>True for the stretch where the road is three lanes wide (always on a road without a special stretch).</summary>
    public bool IsThreeLane(float distance) =>
        map.SpecialRoad == null || (distance >= map.SpecialRoad.Start3line && distance <= map.SpecialRoad.End3line);

    public bool OnBridge(float distance) => map.Bridge != null && distance >= map.Bridge.From && distance <= map.Bridge.To;

    /// <summary>Position at a distance along the road, shifted to its right.</summary>
    public Vector3 At(float distance, float offset, out Vector3 right)
    {
        float d = distance % Length;
        if (d < 0f)
        {
            d += Length;
        }

        Spline.Evaluate(d / Length, out Vector3 p, out Vector3 t);
        right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
        return p + (right * offset);
    }

    /// <summary>One chunk of road: surface, markings and barriers drawn as one mesh, surface and barrier colliders.</summary>
    public GameObject BuildChunk(int chunk, Transform parent, Material material)
    {
        var go = new GameObject("Road " + chunk.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), parent) { Layer = LayerMask.NameToLayer("Road") };
        var visual = new MeshBuilder();
        var surface = new MeshBuilder();
        BoxStripCollider barriers = go.AddComponent<BoxStripCollider>();
        int first = chunk * SegmentsPerChunk;
        int last = Math.Min(Segments, first + SegmentsPerChunk);
        float w = HalfWidth;
        for (int i = first; i < last; i++)
        {
            Vector3 a = points[i];
            Vector3 b = points[i + 1];
            Vector3 ra = rights[i];
            Vector3 rb = rights[i + 1];
            float mid = (distances[i] + distances[i + 1]) * 0.5f;

            Vector3 al = a - (ra * w), ar = a + (ra * w), bl = b - (rb * w), br = b + (rb * w);
            surface.AddQuad(al, ar, br, bl, Vector3.UnitY, Asphalt);
            visual.AddQuad(al, ar, br, bl, Vector3.UnitY, Asphalt);
            Vector3 down = new(0f, OnBridge(mid) ? -1.6f : -0.5f, 0f);
            visual.AddQuad(al, bl, bl + down, al + down, -ra, Concrete);
            visual.AddQuad(ar, br, br + down, ar + down, ra, Concrete);
            if (OnBridge(mid))
            {
                visual.AddQuad(al + down, ar + down, br + down, bl + down, -Vector3.UnitY, Concrete);
            }

            AddMarkings(visual, i, mid);
            foreach (float side in new[] { -1f, 1f })
            {
                // On the viaduct the rail has gaps: 20 m of rail, then 20 m open over the gorge.
                if (OnBridge(mid) && (i / 2) % 2 == 1)
                {
                    continue;
                }

                AddRail(visual, barriers, i, side);
            }

            if (OnBridge(mid) && i % 4 == 0)
            {
                float floor = map.Bridge!.Floor;
                float h = -1.6f - floor;
                visual.AddBox(Matrix4x4.CreateFromQuaternion(Mathf.LookRotation(b - a, Vector3.UnitY)) * Matrix4x4.CreateTranslation(a + new Vector3(0f, floor + (h * 0.5f), 0f)), new Vector3(3f, h, 2.5f), Concrete);
            }
        }

        go.AddComponent<MeshFilter>().SharedMesh = visual.ToMesh(go.Name);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        go.AddComponent<MeshCollider>().SharedMesh = surface.ToMesh(go.Name + " Surface");
        return go;
    }

    private void AddMarkings(MeshBuilder b, int i, float mid)
    {
        float lane = map.LaneWidth;
        bool dash = i % 3 == 0;
        if (IsThreeLane(mid))
        {
            Line(b, i, -lane * 1.5f, 1f);
            Line(b, i, lane * 1.5f, 1f);
            if (dash)
            {
                Line(b, i, -lane * 0.5f, 0.4f);
                Line(b, i, lane * 0.5f, 0.4f);
            }
        }
        else
        {
            // Two lanes, shifted right by the special road's offset, with a wide shoulder on each side.
            float o = map.SpecialRoad!.OffsetTwoLine;
            float left = -lane + o + 0.25f;
            float right = o;
            Line(b, i, left - (lane * 0.5f), 1f);
            Line(b, i, right + (lane * 0.5f) - 0.05f, 1f);
            if (dash)
            {
                Line(b, i, (left + right) * 0.5f, 0.4f);
            }
        }
    }

    private void Line(MeshBuilder b, int i, float offset, float fraction)
    {
        const float half = 0.08f;
        const float lift = 0.012f;
        Vector3 a = points[i] + new Vector3(0f, lift, 0f);
        Vector3 e = Vector3.Lerp(points[i], points[i + 1], fraction) + new Vector3(0f, lift, 0f);
        Vector3 ra = rights[i];
        Vector3 re = Vector3.Normalize(Vector3.Lerp(rights[i], rights[i + 1], fraction));
        b.AddQuad(a + (ra * (offset - half)), a + (ra * (offset + half)), e + (re * (offset + half)), e + (re * (offset - half)), Vector3.UnitY, Paint);
    }

    private void AddRail(MeshBuilder b, BoxStripCollider colliders, int i, float side)
    {
        float inner = side * BarrierOffset;
        float outer = side * (BarrierOffset + 0.3f);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            bool plusX = (k & 1) != 0;
            bool top = (k & 2) != 0;
            bool next = (k & 4) != 0;
            int s = next ? i + 1 : i;
            float o = plusX ? MathF.Max(inner, outer) : MathF.Min(inner, outer);
            c[k] = points[s] + (rights[s] * o) + new Vector3(0f, top ? BarrierHeight : 0f, 0f);
        }

        b.AddHexahedron(c, Rail);
        Vector3 from = points[i] + (rights[i] * (side * (BarrierOffset + 0.15f)));
        Vector3 to = points[i + 1] + (rights[i + 1] * (side * (BarrierOffset + 0.15f)));
        Vector3 along = to - from;
        colliders.Add(((from + to) * 0.5f) + new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 1.2f, along.Length() + 0.4f), Mathf.LookRotation(along, Vector3.UnitY));
    }
}
