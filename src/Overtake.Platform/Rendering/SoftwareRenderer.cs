/*
 * Queues meshes with their world matrices and colours, then projects, lights and rasterises them
 * on the CPU into a texture. The Add methods fill a shared item list that survives a render and is
 * emptied only by Clear. FitCamera measures that list, so call it after adding and before Render.
 * Render builds a View for the camera and a Frame of float samples, then runs Draw over the opaque
 * items and after them the blended ones. Draw shades per vertex and hands projected triangles to
 * the Frame, whose Resolve averages the samples into pixels.
 */
using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>
/// A small CPU rasteriser for icons and contact sheets: no window, no GPU, same picture on every machine.
/// Draws meshes with vertex colours times a material colour, Lambert sun plus ambient light, a z-buffer,
/// blended transparent parts after the opaque ones, a transparent background and supersampling.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly List<Item> items = new();

    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);

    public Color Ambient { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Samples per pixel along each axis (2 = four samples per pixel).</summary>
    public int Supersample { get; set; } = 2;

    public float FieldOfView { get; set; } = 30f;

    public Vector3 CameraPosition { get; set; } = new(0f, 2f, -6f);

    public Vector3 CameraTarget { get; set; } = Vector3.Zero;

    /// <summary>When set, the camera looks along this rotation's forward with its up, and <see cref="CameraTarget"/> is not used.</summary>
    public Quaternion? CameraRotation { get; set; }

    /// <summary>Parallel projection: <see cref="OrthographicSize"/> is half the picture's height in world units.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public int Count => items.Count;

    public void Clear() => items.Clear();

    /// <summary>Adds a mesh placed by <paramref name="world"/>. An alpha below 1 draws it blended; emissive parts ignore light.</summary>
    public void Add(Mesh mesh, Matrix4x4 world, Color color, bool emissive = false) =>
        items.Add(new Item(mesh, world, color, emissive));

    /// <summary>Every visible mesh renderer under a root, with its first material's colour and emission.</summary>
    public void AddHierarchy(GameObject root)
    {
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            AddRenderer(r);
        }
    }

    /// <summary>One renderer, when enabled and with a mesh and a material.</summary>
    public void AddRenderer(MeshRenderer r)
    {
        MeshFilter? filter = r.GetComponent<MeshFilter>();
        Material? m = r.SharedMaterial;
        // A renderer that fails any of these tests is skipped silently, so callers can pass
        // whatever they find in the scene.
        if (!r.Enabled || filter?.SharedMesh == null || m == null)
        {
            return;
        }

        bool emissive = m.IsKeywordEnabled("_EMISSION") || m.ShaderName == "Emissive";
        Color c = m.Color;
        if (emissive)
        {
            Color e = m.GetColor("_EmissionColor");
            // Takes the brighter of base and emission in each channel: 0.2 red with 0.9 emission
            // gives 0.9. Alpha stays the material's own.
            c = new Color(Math.Max(c.r, e.r), Math.Max(c.g, e.g), Math.Max(c.b, e.b), c.a);
        }

        // Alpha counts only for transparent materials. Others are forced to 1, so an opaque
        // material that carries alpha 0.5 still lands in the opaque pass and writes depth.
        bool transparent = m.ShaderName == "Glass" || m.RenderQueueTransparent;
        Add(filter.SharedMesh, r.Transform.LocalToWorld, transparent ? c : c.WithAlpha(1f), emissive);
    }

    /// <summary>Places the camera along <paramref name="viewDirection"/> so every added mesh fits the frame with a margin.</summary>
    public void FitCamera(Vector3 viewDirection, float aspect, float margin = 0.06f)
    {
        // With no vertices to measure, the camera stays where it was.
        if (!Bounds(out Vector3 min, out Vector3 max))
        {
            return;
        }

        Vector3 center = (min + max) * 0.5f;
        Vector3 dir = Mathf.Normalized(viewDirection);
        Basis(dir, out Vector3 right, out Vector3 up);
        // The field of view is vertical, so this is half the visible height at distance 1; aspect
        // is width over height.
        float tanY = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * aspect;
        // The margin is taken from both sides: 0.06 leaves 0.88 of the frame. It must stay below
        // 0.5, or nothing is left to fit into.
        float scale = 1f - (2f * margin);

        // Back off until every vertex is inside the frame.
        float distance = 0f;
        foreach (Item item in items)
        {
            foreach (Vector3 v in item.Mesh.Vertices)
            {
                Vector3 d = Vector3.Transform(v, item.World) - center;
                // A vertex lies distance + along in front of the camera, and fits when its
                // sideways offset is at most (distance + along) * tan * scale. Solved for
                // distance: offset 1.76, tan 1, scale 0.88 and along -0.5 need 2 + 0.5 = 2.5. The
                // largest need over both axes and all vertices wins.
                float along = Vector3.Dot(d, dir);
                float needX = (MathF.Abs(Vector3.Dot(d, right)) / (tanX * scale)) - along;
                float needY = (MathF.Abs(Vector3.Dot(d, up)) / (tanY * scale)) - along;
                distance = MathF.Max(distance, MathF.Max(needX, needY));
            }
        }

        // Target and position are set together so that Render derives the same direction from
        // them; a set CameraRotation would override it.
        CameraTarget = center;
        CameraPosition = center - (dir * distance);
    }

    /// <summary>Renders the added meshes into a new texture with a transparent background.</summary>
    public Texture2D Render(int width, int height, string name = "Render")
    {
        // Cost grows with the square: 4 means sixteen samples per pixel. Values below 1 act as 1.
        int ss = Math.Clamp(Supersample, 1, 4);
        var target = new Frame(width * ss, height * ss);
        Vector3 dir;
        Vector3 right;
        Vector3 up;
        // A rotation keeps the camera's roll. The other branch has only a direction, so Basis
        // picks an upright frame for it.
        if (CameraRotation is Quaternion rotation)
        {
            dir = Vector3.Transform(Vector3.UnitZ, rotation);
            right = Vector3.Transform(Vector3.UnitX, rotation);
            up = Vector3.Transform(Vector3.UnitY, rotation);
        }
        else
        {
            dir = Mathf.Normalized(CameraTarget - CameraPosition);
            Basis(dir, out right, out up);
        }

        // The view is built in sample units, not final pixels, to match the enlarged frame. An
        // orthographic size of 0 selects perspective.
        var view = new View(CameraPosition, right, up, dir, target.Width, target.Height, FieldOfView, Orthographic ? OrthographicSize : 0f);

        // Opaque items go first so that the depth buffer is complete before anything blends
        // against it. The item's colour alone picks the pass, not vertex alpha, and blended items
        // are painted in the order they were added.
        foreach (Item item in items)
        {
            if (item.Color.a >= 0.999f)
            {
                Draw(target, view, item, false);
            }
        }

        foreach (Item item in items)
        {
            if (item.Color.a < 0.999f)
            {
                Draw(target, view, item, true);
            }
        }

        return target.Resolve(width, height, ss, name);
    }

    /// <summary>
    /// World-space box around all vertices. On false, min and max still hold their inverted start
    /// values and must not be used.
    /// </summary>
    private bool Bounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (Item item in items)
        {
            foreach (Vector3 v in item.Mesh.Vertices)
            {
                Vector3 w = Vector3.Transform(v, item.World);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
                any = true;
            }
        }

        return any;
    }

    private static void Basis(Vector3 forward, out Vector3 right, out Vector3 up)
    {
        // Within about 8 degrees of vertical, Y is nearly parallel to forward and the cross
        // product would shrink towards zero, so Z stands in as the up reference.
        Vector3 worldUp = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        right = Mathf.Normalized(Vector3.Cross(worldUp, forward));
        up = Vector3.Cross(forward, right);
    }

    private void Draw(Frame frame, View view, Item item, bool blend)
    {
        Mesh mesh = item.Mesh;
        Vector3[] verts = mesh.Vertices;
        int n = verts.Length;
        var screen = new Vector3[n];
        var shade = new Color[n];
        Matrix4x4 normalMatrix = item.World;
        normalMatrix.Translation = Vector3.Zero;
        // Normals need the inverse transpose to stay perpendicular to surfaces under uneven scale.
        // A matrix with a zero scale has no inverse, and is then used as it is.
        if (Matrix4x4.Invert(normalMatrix, out Matrix4x4 inv))
        {
            normalMatrix = Matrix4x4.Transpose(inv);
        }

        var world = new Vector3[n];
        Vector3 toLight = -Mathf.Normalized(LightDirection);
        for (int i = 0; i < n; i++)
        {
            world[i] = Vector3.Transform(verts[i], item.World);
            screen[i] = view.Project(world[i]);
            // Colours and normals may be shorter than the vertex array: missing colours count as
            // white, missing normals as straight up.
            Color vc = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            Color baseColor = vc * item.Color;
            if (item.Emissive)
            {
                shade[i] = baseColor;
                continue;
            }

            Vector3 normal = i < mesh.Normals.Length ? Mathf.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY;
            float lambert = MathF.Max(0f, Vector3.Dot(normal, toLight));

            // A faint sky light from above keeps faces turned from the sun readable.
            float sky = 0.5f + (0.5f * normal.Y);
            // The ambient factor runs from 0.7 for a normal pointing down, through 0.85 for a
            // level one, to 1 for one pointing up. The sum with sunlight may exceed 1 and is not
            // clamped here.
            float lr = Ambient.r * (0.7f + (0.3f * sky)) + (LightColor.r * lambert);
            float lg = Ambient.g * (0.7f + (0.3f * sky)) + (LightColor.g * lambert);
            float lb = Ambient.b * (0.7f + (0.3f * sky)) + (LightColor.b * lambert);
            shade[i] = new Color(baseColor.r * lr, baseColor.g * lg, baseColor.b * lb, baseColor.a);
        }

        int[] tris = mesh.Triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t];
            int b = tris[t + 1];
            int c = tris[t + 2];

            // Back faces: the front normal is cross(b - a, c - a).
            Vector3 faceNormal = Vector3.Cross(world[b] - world[a], world[c] - world[a]);
            // Uses world positions, so it does not depend on the projection. Edge-on triangles,
            // where the product is 0, are dropped too.
            if (Vector3.Dot(faceNormal, view.ViewDirection(world[a])) >= 0f)
            {
                continue;
            }

            // Triangles are not clipped: one vertex at or behind the near plane drops the whole
            // triangle. Project returns only a placeholder position for such a vertex, so this
            // test must come before rasterising.
            if (!view.InFront(world[a]) || !view.InFront(world[b]) || !view.InFront(world[c]))
            {
                continue;
            }

            frame.Triangle(screen[a], screen[b], screen[c], shade[a], shade[b], shade[c], blend);
        }
    }

    /// <summary>
    /// The matrix is captured when the item is queued, so moving the object afterwards does not
    /// move it in the picture.
    /// </summary>
    private readonly record struct Item(Mesh Mesh, Matrix4x4 World, Color Color, bool Emissive);

    private readonly struct View
    {
        private readonly Vector3 right;
        private readonly Vector3 up;
        private readonly Vector3 forward;
        private readonly float halfW;
        private readonly float halfH;
        private readonly float focal;
        private readonly float orthoScale;

        public View(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, int width, int height, float fov, float orthographicSize)
        {
            Eye = eye;
            this.right = right;
            this.up = up;
            this.forward = forward;
            halfW = width * 0.5f;
            halfH = height * 0.5f;
            // Pixels per world unit at depth 1: a height of 200 and a 90 degree field give 100.
            // Width uses the same scale, so pixels stay square.
            focal = halfH / MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
            // Pixels per world unit at any depth: height 200 and size 5 give 20. Zero doubles as
            // the perspective flag tested below.
            orthoScale = orthographicSize > 0f ? halfH / orthographicSize : 0f;
        }

        public Vector3 Eye { get; }

        public float Near => 0.01f;

        /// <summary>
        /// Must stay the exact opposite of the depth test in Project, so that no placeholder point
        /// passes as visible.
        /// </summary>
        public bool InFront(Vector3 p) => Vector3.Dot(p - Eye, forward) > Near;

        /// <summary>From the eye towards a point; every point looks along the same line in a parallel view.</summary>
        public Vector3 ViewDirection(Vector3 p) => orthoScale > 0f ? forward : p - Eye;

        /// <summary>Pixel x, pixel y (down) and a depth whose inverse interpolates linearly across the screen.</summary>
        public Vector3 Project(Vector3 p)
        {
            Vector3 d = p - Eye;
            float z = Vector3.Dot(d, forward);
            if (z <= Near)
            {
                return new Vector3(0f, 0f, z);
            }

            float x = Vector3.Dot(d, right);
            float y = Vector3.Dot(d, up);
            if (orthoScale > 0f)
            {
                // Depth is linear on screen here: hand over 1 / (far - z), whose inverse is.
                return new Vector3(halfW + (x * orthoScale), halfH - (y * orthoScale), 1f / (OrthoFar - z));
            }

            return new Vector3(halfW + (x * focal / z), halfH - (y * focal / z), z);
        }

        /// <summary>
        /// Must exceed every depth drawn, since a negative inverse fails the depth test. Depths 10
        /// and 20 invert to 99990 and 99980, so nearer stays larger. Floats of this size are about
        /// 0.008 apart, so a bigger value would make depth coarser.
        /// </summary>
        private const float OrthoFar = 1e5f;
    }

    /// <summary>Premultiplied colour and inverse depth per sample.</summary>
    private sealed class Frame
    {
        private readonly float[] color;
        /// <summary>
        /// Holds inverse depth, so the zeros of a new array already mean infinitely far and need no
        /// clearing.
        /// </summary>
        private readonly float[] depth;

        public Frame(int width, int height)
        {
            Width = width;
            Height = height;
            color = new float[width * height * 4];
            depth = new float[width * height];
        }

        public int Width { get; }

        public int Height { get; }

        public void Triangle(Vector3 p0, Vector3 p1, Vector3 p2, Color c0, Color c1, Color c2, bool blend)
        {
            float area = Edge(p0, p1, p2);
            // A triangle with practically no area covers nothing and would make the division below
            // blow up.
            if (MathF.Abs(area) < 1e-8f)
            {
                return;
            }

            // The box is cut to the frame, so a triangle wholly outside gives empty loops and no
            // index leaves the buffers.
            int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.X, MathF.Min(p1.X, p2.X))));
            int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(p0.X, MathF.Max(p1.X, p2.X))));
            int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y))));
            int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
            float iz0 = 1f / p0.Z;
            float iz1 = 1f / p1.Z;
            float iz2 = 1f / p2.Z;
            // Dividing by the signed area makes the three weights sum to 1, and positive inside
            // for either winding.
            float invArea = 1f / area;
            for (int y = minY; y <= maxY; y++)
            {
                for (int x = minX; x <= maxX; x++)
                {
                    var p = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    float w0 = Edge(p1, p2, p) * invArea;
                    float w1 = Edge(p2, p0, p) * invArea;
                    float w2 = Edge(p0, p1, p) * invArea;
                    // A weight of exactly 0 counts as inside, so samples on an edge are not lost.
                    if (w0 < 0f || w1 < 0f || w2 < 0f)
                    {
                        continue;
                    }

                    // Inverse depth interpolates linearly on screen; larger is nearer.
                    float iz = (w0 * iz0) + (w1 * iz1) + (w2 * iz2);
                    int i = (y * Width) + x;
                    // Blended triangles are tested too, which hides them behind opaque ones. At
                    // equal depth the first one drawn stays.
                    if (iz <= depth[i])
                    {
                        continue;
                    }

                    float r = (w0 * c0.r) + (w1 * c1.r) + (w2 * c2.r);
                    float g = (w0 * c0.g) + (w1 * c1.g) + (w2 * c2.g);
                    float b = (w0 * c0.b) + (w1 * c1.b) + (w2 * c2.b);
                    float a = Mathf.Clamp01((w0 * c0.a) + (w1 * c1.a) + (w2 * c2.a));
                    int k = i * 4;
                    if (blend)
                    {
                        // Glass over what is behind it; it does not hide later glass.
                        float keep = 1f - a;
                        // Red 1 at alpha 0.25 over opaque red 0.2 gives 0.25 + 0.15 = 0.4 with
                        // alpha 1; over an empty sample it gives 0.25 with alpha 0.25.
                        color[k] = (r * a) + (color[k] * keep);
                        color[k + 1] = (g * a) + (color[k + 1] * keep);
                        color[k + 2] = (b * a) + (color[k + 2] * keep);
                        color[k + 3] = a + (color[k + 3] * keep);
                        continue;
                    }

                    depth[i] = iz;
                    color[k] = r;
                    color[k + 1] = g;
                    color[k + 2] = b;
                    color[k + 3] = 1f;
                }
            }
        }

        /// <summary>Averages each block of samples into one pixel, back from premultiplied alpha.</summary>
        public Texture2D Resolve(int width, int height, int ss, string name)
        {
            var texture = new Texture2D(width, height, name);
            float count = ss * ss;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    float r = 0f;
                    float g = 0f;
                    float b = 0f;
                    float a = 0f;
                    for (int sy = 0; sy < ss; sy++)
                    {
                        for (int sx = 0; sx < ss; sx++)
                        {
                            // Width here counts samples. With two samples per axis and a width of
                            // 8, pixel (3, 1) at sx 0, sy 1 reads sample 3 * 8 + 6 = 30.
                            int k = ((((y * ss) + sy) * Width) + (x * ss) + sx) * 4;
                            r += color[k];
                            g += color[k + 1];
                            b += color[k + 2];
                            a += color[k + 3];
                        }
                    }

                    a /= count;
                    // Dividing by alpha keeps edges from darkening: one red sample in four
                    // averages to 0.25 red and 0.25 alpha, which becomes full red at alpha 0.25.
                    // Almost empty pixels skip the division.
                    Color c = a > 1e-5f ? new Color(r / count / a, g / count / a, b / count / a, a) : Color.Clear;
                    texture.SetPixel(x, y, c);
                }
            }

            texture.Apply();
            return texture;
        }

        /// <summary>
        /// Twice the signed area of the triangle in screen space, Z ignored; the sign tells on
        /// which side of the line a to b the point p lies.
        /// </summary>
        private static float Edge(Vector3 a, Vector3 b, Vector3 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
    }
}
