/*
 * Checks SoftwareRenderer by drawing small scenes to a 64 x 64 texture and reading pixels back.
 * Facing supplies the shared camera and light, and the tests add coloured meshes before calling
 * Render. They cover hiding, blending, coverage in alpha and smoothed edges.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Rendering;

public sealed class SoftwareRendererTests
{
    /// <summary>
    /// Ambient and light add up to 1, so a face turned to the camera shows nearly its full colour;
    /// the tests' thresholds count on that.
    /// </summary>
    private static SoftwareRenderer Facing()
    {
        // Looking along +Z at the origin, sun from behind the camera.
        return new SoftwareRenderer
        {
            CameraPosition = new Vector3(0f, 0f, -5f),
            CameraTarget = Vector3.Zero,
            LightDirection = Vector3.UnitZ,
            Ambient = new Color(0.2f, 0.2f, 0.2f),
            LightColor = new Color(0.8f, 0.8f, 0.8f),
        };
    }

    [Fact]
    public void NearerOpaqueBoxHidesTheFartherOneOnATransparentBackground()
    {
        SoftwareRenderer r = Facing();
        Mesh cube = Primitives.Cube(1f);
        r.Add(cube, Matrix4x4.CreateTranslation(0f, 0f, 2f), Color.Blue);
        r.Add(cube, Matrix4x4.Identity, Color.Red);
        Texture2D t = r.Render(64, 64);

        Color centre = t.GetPixel(32, 32);
        Assert.True(centre.r > 0.9f && centre.b < 0.05f && centre.a > 0.99f, $"centre {centre}");
        // No box reaches this corner, so its alpha stays 0.
        Assert.Equal(0f, t.GetPixel(1, 1).a);
    }

    [Fact]
    public void GlassBlendsOverWhatIsBehindAndEdgesAreSmoothed()
    {
        SoftwareRenderer r = Facing();
        r.Add(Primitives.Cube(1f), Matrix4x4.CreateTranslation(0f, 0f, 2f), Color.Blue);
        r.Add(Primitives.Box(new Vector3(1.7f, 1.7f, 0.1f)), Matrix4x4.Identity, new Color(1f, 0f, 0f, 0.5f));
        Texture2D t = r.Render(64, 64);

        Color centre = t.GetPixel(32, 32);
        Assert.True(centre.r > 0.3f && centre.b > 0.3f && centre.a > 0.99f, $"red glass over blue: {centre}");
        // Here the glass has nothing behind it. One layer gives alpha 0.5; blending its back face
        // as well would give 0.75 and miss the range.
        Color glassOnly = t.GetPixel(32, 15);
        Assert.InRange(glassOnly.a, 0.4f, 0.6f);

        // Supersampling leaves partly covered pixels along the edge of the glass.
        bool partial = false;
        // The flag is overwritten for each pixel, so both loops must stop at the first hit or a
        // later pixel would clear it.
        for (int x = 0; x < 64 && !partial; x++)
        {
            for (int y = 0; y < 64 && !partial; y++)
            {
                float a = t.GetPixel(x, y).a;
                // The range lies between empty, 0, and full glass, 0.5: a pixel half covered by
                // glass has about 0.25.
                partial = a > 0.05f && a < 0.4f;
            }
        }

        Assert.True(partial);
    }
}
