/*
 * Checks index handling in Mesh and a complete offscreen render through the scene and camera
 * types. The render test registers a scene, loads it, draws into a RenderTexture and copies the
 * result to a Texture2D to read single pixels. Engine state is shared between tests, so it is
 * reset around each one.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Rendering;

public sealed class SoftwareCameraTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each test and Dispose after it.
    /// </summary>
    public SoftwareCameraTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The quad is split along the diagonal from its first to its third corner, giving 0, 1, 2 and
    /// 0, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, MeshTopology.Quads, new[] { 0, 1, 2, 0, 2, 3 })]
    [InlineData(new[] { 0, 1, 2 }, MeshTopology.Triangles, new[] { 0, 1, 2 })]
    public void Indices_keep_their_topology_and_quads_also_draw_as_two_triangles(int[] indices, MeshTopology topology, int[] triangles)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitY] };
        mesh.SetIndices(indices, topology, 0);

        Assert.Equal(topology, mesh.Topology);
        Assert.Equal(indices, mesh.GetIndices(0));
        Assert.Equal(triangles, mesh.Triangles);
        Assert.Equal(Vector3.One, mesh.BoundsMax);
        // Two indices complete neither a triangle nor a quad, so both topologies must refuse them.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices([0, 1], topology, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(indices, topology, 1));
    }

    [Fact]
    public void An_orthographic_camera_draws_a_slab_over_its_clear_colour_with_alpha()
    {
        // The scene callback assigns this during LoadSceneNow; it must not be used before then.
        Camera camera = null!;
        SceneLoader.Register(300, "Ortho", _ =>
        {
            var slab = new GameObject("Slab");
            slab.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(10f, 1f, 10f));
            slab.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Slab") { Color = Color.White };
            camera = new GameObject("Top").AddComponent<Camera>();
            camera.Transform.SetPositionAndRotation(new Vector3(0f, 50f, 0f), Mathf.Euler(90f, 0f, 0f));
            camera.Orthographic = true;
            // This is half the view height, so 20 units cover 40 pixels and the 10-unit slab
            // covers pixels 10 to 29.
            camera.OrthographicSize = 10f;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(1f, 0f, 0f, 0.5f);
            camera.RenderPostProcessing = false;
        });
        try
        {
            SceneLoader.LoadSceneNow(300);
        }
        finally
        {
            SceneLoader.Unregister(300);
        }

        // Rendering needs a target texture, so the call must throw until one is set.
        Assert.Throws<InvalidOperationException>(camera.Render);
        camera.TargetTexture = new RenderTexture(40, 40);
        camera.Render();
        // ReadPixels copies from the active render texture, so this has to be set before the read.
        RenderTexture.Active = camera.TargetTexture;
        var read = new Texture2D(40, 40);
        read.ReadPixels(0, 0, 40, 40, 0, 0);
        RenderTexture.Active = null;

        // The slab is half the picture's height across: the middle 20 pixels; outside, the half-clear red.
        Assert.Equal(255, read.Pixels[(((20 * 40) + 20) * 4) + 3]);
        Assert.True(read.GetPixel(20, 20).g > 0.3f);
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), read.GetPixel(2, 2));
        // Column 11 lies just inside the slab and is opaque; column 8 lies just outside and keeps
        // the clear alpha, 0.5 * 255 rounded to 128.
        Assert.Equal(255, read.Pixels[(((20 * 40) + 11) * 4) + 3]);
        Assert.Equal(128, read.Pixels[(((20 * 40) + 8) * 4) + 3]);
    }
}
