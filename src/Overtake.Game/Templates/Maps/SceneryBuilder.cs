/*
 * Builds a map's land in two passes, BuildGround and BuildScenery, both iterators that do their
 * work only while the caller steps through them and yield the share done, ending at 1.
 * BuildScenery places each building, tree and hill at a random distance within a road chunk, turns
 * that into a position with the road's At, drops it if Clear refuses the spot, and otherwise adds
 * it to the chunk's mesh, which Part makes into an object. One seeded generator feeds these
 * placements, so the order and number of draws is part of the layout. Ground uses noise instead.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Randomness;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates.Maps;

/// <summary>
/// The land around a map's road: ground tiles (with the gorge under the viaduct left open), buildings with
/// window bands, trees, hills and street lamps, grouped into blocks along the road so they can be culled and
/// switched off by the detail setting. Placement is seeded, so a map always looks the same.
/// </summary>
public sealed class SceneryBuilder
{
    public const float TileSize = 100f;
    /// <summary>
    /// Should be a whole multiple of TileSize: the tiles per block are the ratio cut to an integer,
    /// 1000 / 100 = 10, so 150 m tiles would give 6 per block and blocks of only 900 m.
    /// </summary>
    public const float BlockSize = 1000f;
    public const float Margin = 900f;

    private static readonly Color Trunk = new(0.36f, 0.25f, 0.16f);
    private static readonly Color Rock = new(0.36f, 0.33f, 0.3f);

    private readonly MapDefinition map;
    private readonly RoadBuilder road;
    private readonly bool night;
    private readonly RandomGenerator random;
    /// <summary>
    /// The gorge's own axes, worked out once from the road at the middle of the bridge. Without a
    /// bridge they stay zero, and InGorge returns before it reads them.
    /// </summary>
    private readonly Vector3 gorgeCentre;
    private readonly Vector3 gorgeAlong;
    private readonly Vector3 gorgeAcross;

    public SceneryBuilder(MapDefinition map, RoadBuilder road, bool night)
    {
        this.map = map;
        this.road = road;
        this.night = night;
        // A second BuildScenery on the same builder would carry on where the sequence stopped and
        // give another layout; repeating one takes a new builder with the same map, road and night
        // flag.
        random = new RandomGenerator(map.Scenery.Seed);
        if (map.Bridge != null)
        {
            gorgeCentre = road.At((map.Bridge.From + map.Bridge.To) * 0.5f, 0f, out Vector3 right);
            gorgeAcross = right;
            gorgeAlong = Vector3.Cross(right, Vector3.UnitY);
        }
    }

    public Material BuildingMaterial { get; } = Lit(0f, 0.2f);

    /// <summary>
    /// By day the shared switchable windows, so the emission switch set when a run starts holds here (off for
    /// map 0, on for the others); the night map has its own, always lit.
    /// </summary>
    public Material WindowMaterial { get; private set; } = BuildingMaterials.MapWindows;

    public Material LampHeadMaterial { get; private set; } = Lit(0.1f, 0.6f);

    /// <summary>Inside the gorge: within its half width of the viaduct's middle along the road and its half length across.</summary>
    public bool InGorge(Vector3 p)
    {
        if (map.Bridge == null)
        {
            return false;
        }

        Vector3 d = p - gorgeCentre;
        return MathF.Abs(Vector3.Dot(d, gorgeAlong)) < map.Bridge.GorgeHalfWidth && MathF.Abs(Vector3.Dot(d, gorgeAcross)) < map.Bridge.GorgeLength * 0.5f;
    }

    /// <summary>Ground blocks of 1 km: one mesh and one collider of boxes each; gorge tiles drop to the gorge floor.</summary>
    public IEnumerable<float> BuildGround(Transform parent)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in road.Points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        min -= new Vector3(Margin);
        max += new Vector3(Margin);
        int tilesX = (int)MathF.Ceiling((max.X - min.X) / TileSize);
        int tilesZ = (int)MathF.Ceiling((max.Z - min.Z) / TileSize);
        int per = (int)(BlockSize / TileSize);
        Material ground = Lit(0f, 0.05f);
        // Rounds up so a part block is still built: 42 tiles at 10 per block give (42 + 9) / 10 =
        // 5 blocks, and the Math.Min limits below stop the fifth after 2 tiles.
        int blocksX = (tilesX + per - 1) / per;
        int blocksZ = (tilesZ + per - 1) / per;
        for (int bz = 0; bz < blocksZ; bz++)
        {
            for (int bx = 0; bx < blocksX; bx++)
            {
                var mesh = new MeshBuilder();
                var go = new GameObject($"Ground {bx},{bz}", parent);
                BoxStripCollider boxes = go.AddComponent<BoxStripCollider>();
                bool walls = false;
                for (int tz = bz * per; tz < Math.Min(tilesZ, (bz + 1) * per); tz++)
                {
                    for (int tx = bx * per; tx < Math.Min(tilesX, (bx + 1) * per); tx++)
                    {
                        var c = new Vector3(min.X + ((tx + 0.5f) * TileSize), 0f, min.Z + ((tz + 0.5f) * TileSize));
                        bool gorge = InGorge(c);
                        // c.Y is 0, so y is the tile's height itself: Floor is a level, not a
                        // depth below the land, which lies at -0.2.
                        float y = gorge ? map.Bridge!.Floor : -0.2f;
                        float shade = 0.94f + (0.06f * Noise.Perlin(tx * 0.37f, tz * 0.37f));
                        Color col = gorge ? Rock : Mix(map.GroundColor, map.GroundFarColor, Noise.Perlin(tx * 0.13f + 0.5f, tz * 0.13f + 0.5f)) * shade;
                        float h = TileSize * 0.5f;
                        mesh.AddQuad(c + new Vector3(-h, y, -h), c + new Vector3(h, y, -h), c + new Vector3(h, y, h), c + new Vector3(-h, y, h), Vector3.UnitY, col);
                        boxes.Add(new Vector3(c.X, y - 1f, c.Z), new Vector3(TileSize, 2f, TileSize), Quaternion.Identity);
                        if (gorge)
                        {
                            AddGorgeWalls(mesh, c, h);
                            walls = true;
                        }
                    }
                }

                go.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(go.Name);
                MeshRenderer renderer = go.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = ground;

                // Flat ground only receives shadows; drawing a kilometre of it into the shadow map every
                // frame would cost more than all the casters on it. Gorge walls keep theirs.
                renderer.CastShadows = walls;
            }

            yield return (bz + 1f) / blocksZ;
        }
    }

    /// <summary>Buildings, trees, hills and lamps, one group of objects per road chunk.</summary>
    public IEnumerable<float> BuildScenery(Transform parent, List<GameObject> trees, List<GameObject> hills)
    {
        ScenerySpec s = map.Scenery;
        float chunkLength = road.Length / road.ChunkCount;
        if (night)
        {
            // Night puts new materials in the properties rather than altering the day ones,
            // because the day window material is shared beyond this builder. It has to happen
            // before the first Part call, which hands the material to a renderer.
            WindowMaterial = Emissive(new Color(1f, 0.82f, 0.5f), 1.6f);
            LampHeadMaterial = Emissive(new Color(1f, 0.85f, 0.6f), 3f);
        }

        for (int chunk = 0; chunk < road.ChunkCount; chunk++)
        {
            float from = chunk * chunkLength;
            var buildings = new MeshBuilder();
            var windows = new MeshBuilder();
            var treeMesh = new MeshBuilder();
            var hillMesh = new MeshBuilder();
            // Count runs again before every pass and draws from the generator each time. The total
            // still follows the density: with 2.3 expected, passes 0 and 1 run, pass 2 runs with a
            // chance of 0.3 and pass 3 does not. Storing the count in a variable would shift the
            // later draws and move the scenery.
            for (int i = 0; i < Count(s.BuildingsPerKm, chunkLength); i++)
            {
                AddBuilding(buildings, windows, from + (random.Value * chunkLength));
            }

            for (int i = 0; i < Count(s.TreesPerKm, chunkLength); i++)
            {
                AddTree(treeMesh, from + (random.Value * chunkLength));
            }

            for (int i = 0; i < Count(s.HillsPerKm, chunkLength); i++)
            {
                AddHill(hillMesh, from + (random.Value * chunkLength));
            }

            string suffix = " " + chunk.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
            Part("Buildings" + suffix, parent, buildings, BuildingMaterial);
            Part("Windows" + suffix, parent, windows, WindowMaterial);
            // An empty mesh gives no object, so the trees and hills lists can hold fewer entries
            // than there are chunks, and an index in them is not a chunk number.
            GameObject? t = Part("Trees" + suffix, parent, treeMesh, Lit(0f, 0.1f));
            if (t != null)
            {
                trees.Add(t);
            }

            GameObject? h = Part("Hills" + suffix, parent, hillMesh, Lit(0f, 0.05f));
            if (h != null)
            {
                hills.Add(h);
            }

            AddLamps(parent, from, chunkLength, chunk);
            yield return (chunk + 1f) / road.ChunkCount;
        }
    }

    private void AddLamps(Transform parent, float from, float length, int chunk)
    {
        ScenerySpec s = map.Scenery;
        var posts = new MeshBuilder();
        var heads = new MeshBuilder();
        // Lamps are numbered from the start of the road, not of the chunk, which keeps the spacing
        // even across chunk borders. With 40 m spacing, a chunk from 250 to 500 m gets numbers 7
        // to 12, at 280 to 480 m.
        int first = (int)MathF.Ceiling(from / s.LampSpacing);
        int last = (int)MathF.Floor((from + length) / s.LampSpacing);
        var lights = new List<Vector3>();
        for (int k = first; k <= last && k * s.LampSpacing < road.Length; k++)
        {
            float d = k * s.LampSpacing;
            if (road.OnBridge(d))
            {
                continue;
            }

            Vector3 foot = road.At(d, road.BarrierOffset + 0.9f, out Vector3 right);
            // Facing the road makes the boxes' local z run across it: the arm, 2.4 m long and
            // centred 1.2 m in, starts at the post and reaches just past the head's centre at 2.3
            // m.
            Quaternion facing = Mathf.LookRotation(-right, Vector3.UnitY);
            posts.AddBox(foot + new Vector3(0f, 4.5f, 0f), new Vector3(0.22f, 9f, 0.22f), facing, new Color(0.4f, 0.42f, 0.45f));
            Vector3 arm = foot - (right * 1.2f) + new Vector3(0f, 8.9f, 0f);
            posts.AddBox(arm, new Vector3(0.15f, 0.15f, 2.4f), facing, new Color(0.4f, 0.42f, 0.45f));
            Vector3 head = foot - (right * 2.3f) + new Vector3(0f, 8.75f, 0f);
            heads.AddBox(head, new Vector3(0.5f, 0.18f, 0.9f), facing, Color.White);
            // Max keeps the remainder from dividing by zero, so a LightEvery of 0 or less lights
            // each lamp, while 3 lights numbers 0, 3, 6 and so on. By day the list stays empty.
            if (night && k % Math.Max(1, s.LightEvery) == 0)
            {
                lights.Add(head - new Vector3(0f, 0.5f, 0f));
            }
        }

        string suffix = " " + chunk.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        Part("Lamp Posts" + suffix, parent, posts, BuildingMaterial);
        GameObject? headObject = Part("Lamp Heads" + suffix, parent, heads, LampHeadMaterial);
        foreach (Vector3 p in lights)
        {
            var go = new GameObject("Street Light", headObject?.Transform ?? parent);
            go.Transform.Position = p;
            Light light = go.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.8f, 0.55f);
            light.Intensity = 2.2f;
            light.Range = 28f;
        }
    }

    private void AddBuilding(MeshBuilder walls, MeshBuilder windows, float distance)
    {
        float side = random.Value < 0.5f ? -1f : 1f;
        float width = 12f + (random.Value * 22f);
        float depth = 12f + (random.Value * 18f);
        // Multiplying two draws favours low buildings: heights run from 9 to 54 m but average
        // about 20, since the product averages 0.25.
        float height = 9f + (random.Value * random.Value * 45f);
        float lateral = road.BarrierOffset + 14f + (depth * 0.5f) + (random.Value * 90f);
        Vector3 centre = road.At(distance, side * lateral, out Vector3 right);
        // 0.75 of the longer side is more than half the footprint's diagonal, at most 0.71 of it,
        // so the circle covers the corners. A refused building is not tried elsewhere, so bends
        // and the gorge thin the set density.
        float radius = MathF.Max(width, depth) * 0.75f;
        if (!Clear(centre, radius + road.BarrierOffset + 6f))
        {
            return;
        }

        Quaternion rotation = Mathf.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY);
        float tone = 0.55f + (random.Value * 0.35f);
        var wall = new Color(tone, tone * (0.92f + (random.Value * 0.08f)), tone * (0.85f + (random.Value * 0.1f)));
        walls.AddBox(centre + new Vector3(0f, (height * 0.5f) - 0.2f, 0f), new Vector3(width, height, depth), rotation, wall);
        walls.AddBox(centre + new Vector3(0f, height - 0.2f + 0.4f, 0f), new Vector3(width * 0.6f, 0.8f, depth * 0.6f), rotation, wall * 0.8f);

        // Window bands, one per floor and face; at night some floors stay dark.
        var glass = new Color(0.55f, 0.62f, 0.7f);
        // Bands sit at 3 m, 6.4 m and so on while more than 1.5 m of wall is left above: a 9 m
        // building gets two, a 20 m one five.
        for (float y = 3f; y < height - 1.5f; y += 3.4f)
        {
            // Only night draws a value here, so day and night builds of one seed part ways after
            // the first building placed.
            if (night && random.Value < 0.35f)
            {
                continue;
            }

            // Two crossed boxes make the four faces: the first stands 3 cm out of both width ends,
            // the second out of both depth ends, and the rest stays hidden inside the walls.
            windows.AddBox(centre + new Vector3(0f, y, 0f), new Vector3(width + 0.06f, 1.3f, depth * 0.8f), rotation, glass);
            windows.AddBox(centre + new Vector3(0f, y, 0f), new Vector3(width * 0.8f, 1.3f, depth + 0.06f), rotation, glass);
        }
    }

    private void AddTree(MeshBuilder b, float distance)
    {
        float side = random.Value < 0.5f ? -1f : 1f;
        float lateral = road.BarrierOffset + 4f + (random.Value * random.Value * 160f);
        Vector3 foot = road.At(distance, side * lateral, out _) + new Vector3(0f, -0.2f, 0f);
        float height = 5f + (random.Value * 9f);
        if (!Clear(foot, road.BarrierOffset + 2f))
        {
            return;
        }

        b.AddCylinder(Matrix4x4.CreateTranslation(foot + new Vector3(0f, height * 0.15f, 0f)), 0.25f, height * 0.3f, 5, Trunk, CylinderAxis.Y, false);
        var leaf = new Color(0.16f + (random.Value * 0.12f), 0.36f + (random.Value * 0.16f), 0.14f + (random.Value * 0.06f));
        // The cone runs from 0.22 to 1.02 of the height and the trunk is 0.3 of it long, so they
        // overlap: on a 10 m tree the leaves start at 2.2 m.
        Cone(b, foot + new Vector3(0f, height * 0.22f, 0f), height * 0.26f, height * 0.8f, 7, leaf);
    }

    private void AddHill(MeshBuilder b, float distance)
    {
        float side = random.Value < 0.5f ? -1f : 1f;
        float radius = 120f + (random.Value * 260f);
        float lateral = radius + 200f + (random.Value * 300f);
        Vector3 centre = road.At(distance, side * lateral, out _);
        if (!Clear(centre, radius + 60f))
        {
            return;
        }

        float height = 30f + (random.Value * 90f);
        var green = new Color(0.33f + (random.Value * 0.08f), 0.45f + (random.Value * 0.1f), 0.27f);
        // The scale flattens the sphere until its top is height above its centre: radius 200 and
        // height 50 give 0.25. The left matrix applies first; swapped, the scale would squash the
        // centre's y as well.
        b.AddSphere(Matrix4x4.CreateScale(1f, height / radius, 1f) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, -0.3f, 0f)), radius, 14, 7, green);
    }

    /// <summary>No road sample within the radius and not in the gorge.</summary>
    private bool Clear(Vector3 p, float radius)
    {
        if (InGorge(p))
        {
            return false;
        }

        // Squared distances save a square root per sample. Height is left out, so a spot far below
        // or above the road still counts as on it.
        float r2 = radius * radius;
        foreach (Vector3 q in road.Points)
        {
            float dx = q.X - p.X;
            float dz = q.Z - p.Z;
            if ((dx * dx) + (dz * dz) < r2)
            {
                return false;
            }
        }

        return true;
    }

    private int Count(float perKm, float length)
    {
        // The fraction becomes a chance, so densities hold on average even in short chunks: 10 per
        // km over 250 m is 2.5, giving 2 or 3. A value is drawn even when perKm is 0.
        float exact = perKm * length / 1000f;
        int whole = (int)exact;
        return whole + (random.Value < exact - whole ? 1 : 0);
    }

    private void AddGorgeWalls(MeshBuilder mesh, Vector3 c, float h)
    {
        // A wall on every side of a gorge tile that borders land.
        float floor = map.Bridge!.Floor;
        Span<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 d in dirs)
        {
            // The neighbour is judged by its centre, just as BuildGround judges its tiles, so a
            // wall stands where the ground height changes. The normal -d turns its face into the
            // gorge.
            if (InGorge(c + (d * TileSize)))
            {
                continue;
            }

            Vector3 edge = c + (d * h);
            Vector3 along = Vector3.Cross(Vector3.UnitY, d) * h;
            mesh.AddQuad(edge - along + new Vector3(0f, floor, 0f), edge + along + new Vector3(0f, floor, 0f), edge + along + new Vector3(0f, -0.2f, 0f), edge - along + new Vector3(0f, -0.2f, 0f), -d, Rock);
        }
    }

    private static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, int segments, Color color)
    {
        Vector3 tip = baseCentre + new Vector3(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            Vector3 p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            Vector3 p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Points from the axis through the middle of the side, tipped up by 0.3 of the radius,
            // and is not of unit length. The underside gets no triangles.
            Vector3 outward = ((p0 + p1) * 0.5f) - baseCentre + new Vector3(0f, radius * 0.3f, 0f);
            b.AddTriangle(p0, p1, tip, outward, color);
        }
    }

    private static GameObject? Part(string name, Transform parent, MeshBuilder mesh, Material material)
    {
        if (mesh.VertexCount == 0)
        {
            return null;
        }

        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().SharedMesh = mesh.ToMesh(name);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// t is not clamped, so a value outside 0 to 1 goes past either colour.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t));

    private static Material Lit(float metallic, float smoothness)
    {
        var m = new Material("Lit", "Scenery");
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    private static Material Emissive(Color color, float strength)
    {
        Material m = Lit(0f, 0.5f);
        m.Color = color;
        m.EnableKeyword("_EMISSION");
        m.SetColor("_EmissionColor", new Color(color.r * strength, color.g * strength, color.b * strength));
        return m;
    }
}
