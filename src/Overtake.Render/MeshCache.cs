/*
 * Turns engine meshes into raylib meshes that can be drawn, and keeps them keyed by mesh object.
 * Get compares the stored version with the mesh's own and, when they differ, releases the old
 * parts and has Upload split the triangles and UploadPart copy each part to the GPU. Get and Touch
 * stamp an entry with the caller's frame number, and Evict drops entries whose stamp is too old.
 * The index remapping arrays are shared between uploads, so calls must not overlap, and raylib
 * needs its window open and its GL context current.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Overtake.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Overtake.Render;

/// <summary>
/// GPU copies of engine meshes: uploaded on first draw, again when the mesh's version changes, released
/// when a mesh has not been drawn for a while. Raylib draws 16-bit indices, so big meshes go up in parts.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate GPU copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> stale = new();
    private int[] remap = Array.Empty<int>();
    /// <summary>
    /// remap[v] holds vertex v's index in the current part, and counts only while remapStamp[v]
    /// equals stamp.
    /// </summary>
    private int[] remapStamp = Array.Empty<int>();
    private int stamp;

    public int Count => entries.Count;

    public int Uploads { get; private set; }

    /// <summary>The GPU parts of a mesh, uploading it when new or changed; empty for a mesh with no triangles.</summary>
    public RlMesh[] Get(EngineMesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry();
            entries[mesh] = e;
            // Any version other than the mesh's own forces the first upload below.
            e.Version = mesh.Version - 1;
        }

        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Parts = Upload(mesh);
            // Set only after Upload succeeds: if it throws, the entry keeps its old version and
            // empty parts, and the next Get tries again.
            e.Version = mesh.Version;
            Uploads++;
        }

        e.LastFrame = frame;
        return e.Parts;
    }

    /// <summary>Keeps a mesh that is in the scene but culled this frame from being released.</summary>
    public void Touch(EngineMesh mesh, long frame)
    {
        if (entries.TryGetValue(mesh, out Entry? e))
        {
            e.LastFrame = frame;
        }
    }

    /// <summary>Releases meshes not drawn since <paramref name="olderThan"/>.</summary>
    public void Evict(long olderThan)
    {
        stale.Clear();
        foreach (KeyValuePair<EngineMesh, Entry> p in entries)
        {
            // Strictly less: with olderThan 100, a mesh last stamped 99 goes and one stamped 100
            // stays.
            if (p.Value.LastFrame < olderThan)
            {
                stale.Add(p.Key);
            }
        }

        foreach (EngineMesh m in stale)
        {
            Release(entries[m]);
            entries.Remove(m);
        }
    }

    public void Dispose() => Evict(long.MaxValue);

    private static void Release(Entry e)
    {
        foreach (RlMesh part in e.Parts)
        {
            Raylib.UnloadMesh(part);
        }

        // Emptied so that unloaded parts can't be drawn or unloaded a second time.
        e.Parts = Array.Empty<RlMesh>();
    }

    private RlMesh[] Upload(EngineMesh mesh)
    {
        int[] tris = mesh.Triangles;
        int vcount = mesh.Vertices.Length;
        if (tris.Length < 3 || vcount == 0)
        {
            return Array.Empty<RlMesh>();
        }

        // Both arrays grow together; new stamps are 0, which can't match because stamp is raised
        // before its first use.
        if (remap.Length < vcount)
        {
            remap = new int[vcount];
            remapStamp = new int[vcount];
        }

        var parts = new List<RlMesh>(1);
        var partVerts = new List<int>(Math.Min(vcount, MaxPartVertices));
        var partIdx = new List<ushort>(Math.Min(tris.Length, MaxPartVertices * 3));
        int t = 0;
        // One turn builds one part; one or two indices left over at the end are ignored.
        while (t + 2 < tris.Length)
        {
            // A new stamp forgets the previous part's whole mapping without clearing the arrays.
            stamp++;
            partVerts.Clear();
            partIdx.Clear();
            for (; t + 2 < tris.Length; t += 3)
            {
                int needed = 0;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    // The unsigned cast catches negatives too: -1 becomes 4294967295, which is
                    // beyond any vertex count.
                    if ((uint)v >= (uint)vcount)
                    {
                        throw new InvalidOperationException($"mesh '{mesh.Name}' has triangle index {v} outside its {vcount} vertices");
                    }

                    if (remapStamp[v] != stamp)
                    {
                        needed++;
                    }
                }

                // With 65533 vertices held and 3 needed, 65536 is too many, so the part closes. As
                // t has not moved, this triangle opens the next part, where it always fits.
                if (partVerts.Count + needed > MaxPartVertices)
                {
                    break;
                }

                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (remapStamp[v] != stamp)
                    {
                        remapStamp[v] = stamp;
                        remap[v] = partVerts.Count;
                        partVerts.Add(v);
                    }

                    // A part holds at most 65535 vertices, so the largest index is 65534 and the
                    // cast loses nothing.
                    partIdx.Add((ushort)remap[v]);
                }
            }

            parts.Add(UploadPart(mesh, partVerts, partIdx));
        }

        return parts.ToArray();
    }

    private static RlMesh UploadPart(EngineMesh mesh, List<int> verts, List<ushort> idx)
    {
        var rl = new RlMesh(verts.Count, idx.Count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        float* pos = rl.Vertices;
        float* nor = rl.Normals;
        float* tex = rl.TexCoords;
        byte* col = rl.Colors;
        Vector3[] vs = mesh.Vertices;
        Vector3[] ns = mesh.Normals;
        Vector2[] uv = mesh.Uv;
        Platform.Core.Color[] cs = mesh.Colors;
        for (int i = 0; i < verts.Count; i++)
        {
            int v = verts[i];
            Vector3 p = vs[v];
            // Attribute arrays may be shorter than the vertex array: missing normals point up,
            // missing UVs are zero and missing colours are opaque white.
            Vector3 n = v < ns.Length ? ns[v] : Vector3.UnitY;
            Vector2 t = v < uv.Length ? uv[v] : Vector2.Zero;
            pos[(i * 3) + 0] = p.X;
            pos[(i * 3) + 1] = p.Y;
            pos[(i * 3) + 2] = p.Z;
            nor[(i * 3) + 0] = n.X;
            nor[(i * 3) + 1] = n.Y;
            nor[(i * 3) + 2] = n.Z;
            tex[(i * 2) + 0] = t.X;
            tex[(i * 2) + 1] = t.Y;
            var (r, g, b, a) = v < cs.Length ? cs[v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            col[(i * 4) + 0] = r;
            col[(i * 4) + 1] = g;
            col[(i * 4) + 2] = b;
            col[(i * 4) + 3] = a;
        }

        ushort* ind = rl.Indices;
        for (int i = 0; i < idx.Count; i++)
        {
            ind[i] = idx[i];
        }

        Raylib.UploadMesh(ref rl, false);

        // The GPU has the data now; keep only the index pointer, which raylib checks to choose indexed drawing.
        Raylib.MemFree(rl.Vertices);
        Raylib.MemFree(rl.Normals);
        Raylib.MemFree(rl.TexCoords);
        Raylib.MemFree(rl.Colors);
        // Nulled so that UnloadMesh, which frees the CPU arrays too, doesn't free these again.
        rl.Vertices = null;
        rl.Normals = null;
        rl.TexCoords = null;
        rl.Colors = null;
        return rl;
    }

    private sealed class Entry
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int Version;
        public long LastFrame;
    }
}
