/*
 * Tests the tools that turn road markers into splines, way-point chains and road paths, and the
 * road knots made from the maps. A tool case builds a small scene inside Build, runs the tool and
 * reads back the spline, list or log it leaves. Converter wires up the conversion scenes and
 * AssertNear absorbs rounding. The way-point tool is not called directly: it runs in the step
 * after the scene is built. The map cases read through ContentFolder, whose static root one of
 * them redirects and must restore.
 */
using System.Numerics;
using Overtake.Game.Templates.Maps;
using Overtake.Game.Tools;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;

namespace Overtake.Game.Tests.Tools;

public sealed class RoadToolsTests : GameTestScope
{
    /// <summary>
    /// Each row pairs marker positions with the number of knots left. In the third row both inner
    /// markers turn by 45 degrees, so all four stay.
    /// </summary>
    public static TheoryData<float[][], int> Markers => new()
    {
        // Three in a line: the middle one goes, both knots keep zero tangents.
        { [[0, 0, 0], [10, 0, 0], [20, 0, 0]], 2 },

        // A turn of about 0.57 degrees is still a straight at the default tolerance.
        { [[0, 0, 0], [100, 0, 0], [200, 0, 0.99f]], 2 },
        { [[0, 0, 0], [10, 0, 0], [20, 0, 10], [30, 0, 10]], 4 },

        // A marker on top of its neighbour has no direction in: it counts as a straight.
        { [[0, 0, 0], [0, 0, 0], [10, 0, 0]], 2 },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Markers_on_straights_are_dropped_and_the_ends_always_stay(float[][] points, int knots)
    {
        TransformToSpline tool = Converter(points.Select(p => new Vector3(p[0], p[1], p[2])).ToArray());

        tool.ConvertToSpline();

        Spline spline = tool.splineContainer!.Spline;
        Assert.Equal(knots, spline.Count);
        Assert.Equal(new Vector3(points[0][0], points[0][1], points[0][2]), spline[0].Position);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (spline[0].TangentIn, spline[0].TangentOut));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (spline[^1].TangentIn, spline[^1].TangentOut));
        Assert.Contains($"{points.Length} markers made {knots} knots (invertSpline False)", string.Join("\n", Logs.Lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData(false, 1, 10f)]
    [InlineData(true, 2, 10f)]
    public void An_inner_knot_gets_an_eighth_of_its_neighbours_chord(bool invert, int index, float x)
    {
        // The marker at x = 10 lies between (0, 0, 0) and (20, 0, 10); an eighth of that chord is
        // (2.5, 0, 1.25). Inverting reverses the marker order, so the same marker moves from index
        // 1 to 2 and its tangents change sign.
        TransformToSpline tool = Converter([new(0, 0, 0), new(10, 0, 0), new(20, 0, 10), new(30, 0, 10)]);
        tool.invertSpline = invert;

        tool.ConvertToSpline();

        BezierKnot knot = tool.splineContainer!.Spline[index];
        Assert.Equal(x, knot.Position.X);
        Vector3 expected = invert ? new Vector3(-2.5f, 0f, -1.25f) : new Vector3(2.5f, 0f, 1.25f);
        AssertNear(expected, knot.TangentOut);
        AssertNear(-expected, knot.TangentIn);
        Assert.Equal(Quaternion.Identity, knot.Rotation);
    }

    [Fact]
    public void Knots_are_in_the_containers_own_space()
    {
        TransformToSpline tool = Converter([new(0, 0, 0), new(10, 0, 0), new(20, 0, 10), new(30, 0, 10)]);
        Transform container = tool.splineContainer!.Transform;
        // The container is moved, turned and scaled before the conversion, so knots stored in
        // world space would fail the checks below.
        container.Position = new Vector3(5f, 0f, 0f);
        container.Rotation = Mathf.Euler(0f, 90f, 0f);
        container.LocalScale = new Vector3(2f, 2f, 2f);

        tool.ConvertToSpline();

        BezierKnot knot = tool.splineContainer.Spline[1];
        AssertNear(new Vector3(10, 0, 0), container.TransformPoint(knot.Position));
        // TransformVector applies rotation and scale but no position, so under the scale of 2 the
        // stored tangent is half its world length.
        AssertNear(new Vector3(2.5f, 0, 1.25f), container.TransformVector(knot.TangentOut));
    }

    [Fact]
    public void One_marker_warns_and_leaves_the_spline_as_it_was()
    {
        TransformToSpline tool = Converter([new(1, 2, 3)]);
        Spline spline = tool.splineContainer!.Spline;
        // This earlier knot shows that the tool gives up before it clears the spline.
        spline.Add(new BezierKnot(new Vector3(7f, 0f, 7f)));

        tool.ConvertToSpline();

        Assert.Single(spline);
        Assert.Equal(new Vector3(7f, 0f, 7f), spline[0].Position);
        Assert.Contains(Logs.Warnings, w => w.Contains("too few points", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_fields_are_an_error_naming_both_and_the_editor_aid_stays_off()
    {
        TransformToSpline tool = Spawn<TransformToSpline>();

        tool.ConvertToSpline();

        string error = Assert.Single(Logs.Errors);
        Assert.Contains("pointsParent", error, StringComparison.Ordinal);
        Assert.Contains("splineContainer", error, StringComparison.Ordinal);
        Assert.False(tool.ShouldShowEditor());
        tool.splineContainer = new GameObject("Road").AddComponent<SplineContainer>();
        // The aid depends on the container and its own switch, not on pointsParent, which is still
        // null here.
        Assert.True(tool.ShouldShowEditor());
        tool.enableCustomEditor = false;
        Assert.False(tool.ShouldShowEditor());
        Assert.Same(tool.visibleKnotIndices, tool.GetVisibleKnotIndices());
    }

    /// <summary>
    /// The limit is exclusive: markers 39.9 m apart are linked, a gap of exactly 40 m ends the
    /// chain. A gapAfterThird of 0 means even spacing.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 5)]
    [InlineData(39.9f, 0f, 5)]
    [InlineData(30f, 40f, 3)]
    [InlineData(30f, 55f, 3)]
    public void Way_points_chain_from_the_start_marker_until_a_gap_of_40_m(float spacing, float gapAfterThird, int chained)
    {
        // Markers in a line, scattered in the hierarchy; with a gap, the fourth and fifth sit beyond it.
        float[] along = new float[5];
        for (int i = 1; i < along.Length; i++)
        {
            // At i = 3 a given gap replaces the spacing instead of adding to it: 30 + (40 - 30) =
            // 40, so the markers lie at 0, 30, 60, 100 and 130.
            along[i] = along[i - 1] + spacing + (i == 3 ? gapAfterThird - (gapAfterThird > 0f ? spacing : 0f) : 0f);
        }

        // Creation order is hierarchy order, so listing the children would put marker 3 first; the
        // expected order must come from the distances.
        int[] order = [3, 0, 4, 2, 1];
        getAllPointPoryadok? tool = null;
        Build(_ =>
        {
            var root = new GameObject("Way Points");
            var markers = new Transform[along.Length];
            foreach (int i in order)
            {
                var m = new GameObject("Marker " + i, root.Transform);
                m.Transform.Position = new Vector3(0f, 0f, along[i]);
                m.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
                m.AddComponent<MeshRenderer>().SharedMaterial = new Material();
                markers[i] = m.Transform;
            }

            tool = root.AddComponent<getAllPointPoryadok>();
            tool.startPoint = markers[0];
        });
        Step();

        Assert.Equal(along.Take(chained).Select(z => new Vector3(0f, 0f, z)), tool!.posOnWay);
        Assert.Equal(5, tool.meshs.Length);
        // Chained markers are switched off and those past the gap stay on: 5 - 3 = 2 active.
        Assert.Equal(along.Length - chained, tool.meshs.Count(m => m.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Road_paths_take_the_active_markers_in_hierarchy_order(bool reverse)
    {
        RoadGenerated? tool = null;
        Build(_ =>
        {
            var points = new GameObject("Points");
            // The parent has a mesh too, so it counts as a marker and supplies the (0, 0, 0) in
            // the expected list.
            points.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            points.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            for (int i = 1; i <= 3; i++)
            {
                var m = new GameObject("Marker " + i, points.Transform);
                m.Transform.Position = new Vector3(i, 0f, 0f);
                m.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
                m.AddComponent<MeshRenderer>().SharedMaterial = new Material();
                m.SetActive(i != 2);
            }

            tool = new GameObject("Road Generated").AddComponent<RoadGenerated>();
            tool.points = points;
            tool.road = new GameObject("Road").AddComponent<RoadPath>();
            // SetPoints appends, so this point stays in front, and REVERSE turns only the new
            // ones: -5, 3, 1, 0. Marker 2 is inactive and left out.
            tool.road.points.Add(new Vector3(-5f, 0f, 0f));
            tool.REVERSE = reverse;
        });

        tool!.SetPoints();

        Vector3[] markers = [Vector3.Zero, new(1, 0, 0), new(3, 0, 0)];
        Assert.Equal([new(-5f, 0f, 0f), .. reverse ? markers.Reverse() : markers], tool.road!.points);
    }

    [Fact]
    public void A_road_path_gives_the_road_builder_a_loop_through_its_points()
    {
        RoadPath? path = null;
        Build(_ => path = new GameObject("Road").AddComponent<RoadPath>());
        // The corners of a 400 by 300 m rectangle, 1400 m around, which is the lower bound for the
        // length below.
        path!.points.AddRange([new(0, 0, 0), new(400, 0, 0), new(400, 0, 300), new(0, 0, 300)]);

        Spline road = Overtake.Game.Templates.Maps.RoadBuilder.BuildSpline(path.Knots(closed: true));

        Assert.Equal(road[0].Position, road[^1].Position);
        foreach (Vector3 p in path.points)
        {
            road.GetNearestPoint(p, out Vector3 nearest, out _);
            Assert.True(Vector3.Distance(p, nearest) < 1f, $"{p} is {Vector3.Distance(p, nearest)} m off the road");
        }

        Assert.InRange(road.GetLength(), 1400f, 1600f); // round curves swing out past the corners
    }

    [Theory]
    [InlineData("mapA")]
    [InlineData("mapB")]
    public void The_committed_road_knots_are_what_converting_the_map_gives(string map)
    {
        // The committed knots and the map are taken from the real root before it is redirected.
        // Convert then writes into the temporary folder, so it cannot overwrite the file it is
        // compared with.
        RoadKnotsFile committed = RoadKnotsFile.Load(map);
        string temp = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(temp, "maps"));
        File.Copy(ContentFolder.Path("maps", map + ".json"), Path.Combine(temp, "maps", map + ".json"));
        string before = ContentFolder.Root;
        try
        {
            ContentFolder.Root = temp;
            string? error = null;
            RoadKnotsFile? made = null;
            Build(_ => error = RoadAuthoring.Convert(map, out made));

            Assert.Null(error);
            Assert.True(File.Exists(Path.Combine(temp, "maps", map + ".road.json")));
            Assert.Equal(committed.Knots.Length, made!.Knots.Length);
            for (int i = 0; i < made.Knots.Length; i++)
            {
                // The 0.01 leaves room for rounding only; a map whose points were moved without
                // converting it again fails here.
                Assert.All(made.Knots[i].Zip(committed.Knots[i]), p => Assert.Equal(p.Second, p.First, 0.01f));
            }
        }
        finally
        {
            ContentFolder.Root = before;
        }
    }

    [Fact]
    public void The_converted_loop_closes_smoothly_and_keeps_the_map_curves_round()
    {
        MapDefinition map = MapDefinition.Load("mapA");
        List<BezierKnot> loop = RoadKnotsFile.Load("mapA").LoopKnots();

        // The loop repeats its first knot at the end, tangents included; a different tangent there
        // would put a kink at the seam.
        Assert.Equal(loop[0], loop[^1]);
        Assert.Equal(new Vector3(map.Points[0][0], 0f, map.Points[0][1]), loop[0].Position);

        // A sixth of the chord between the neighbouring markers: the round curves the maps were drawn with.
        Vector3 chord = new Vector3(map.Points[1][0], 0f, map.Points[1][1]) - new Vector3(map.Points[^1][0], 0f, map.Points[^1][1]);
        // The road is a loop, so the neighbours of point 0 are point 1 and the last point.
        AssertNear(chord / 6f, loop[0].TangentOut, 0.01f);
    }

    /// <summary>
    /// Makes one child per position, in order, because the tool reads the markers in hierarchy
    /// order. The container stays at the origin, so knots equal world positions unless a test moves
    /// it. Nothing is converted yet, which lets a test change invertSpline or the transform first.
    /// </summary>
    private TransformToSpline Converter(Vector3[] markers)
    {
        TransformToSpline? tool = null;
        Build(_ =>
        {
            var parent = new GameObject("Markers");
            foreach (Vector3 p in markers)
            {
                new GameObject("Marker", parent.Transform).Transform.Position = p;
            }

            tool = new GameObject("Converter").AddComponent<TransformToSpline>();
            tool.pointsParent = parent.Transform;
            tool.splineContainer = new GameObject("Road").AddComponent<SplineContainer>();
        });
        return tool!;
    }

    /// <summary>
    /// Compares by straight-line distance, not per component; the default allows a thousandth of a
    /// unit for float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
