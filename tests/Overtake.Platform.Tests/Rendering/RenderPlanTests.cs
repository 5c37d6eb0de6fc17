using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Rendering;

public sealed class RenderPlanTests
{
    [Theory]
    // window, chosen resolution, expected image
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(2400, 1080, 1800, 810, 1800, 810)]
    [InlineData(2400, 1080, 1200, 540, 1200, 540)]
    [InlineData(1280, 720, 3840, 2160, 1280, 720)] // chosen on a bigger screen: never more than the window
    [InlineData(1000, 1000, 960, 540, 540, 540)] // window reshaped after the choice: keep the window's shape
    [InlineData(1280, 720, 0, 0, 1, 1)]
    public void Render_size_follows_the_chosen_resolution_in_the_windows_shape(int ww, int wh, int cw, int ch, int w, int h) =>
        Assert.Equal((w, h), RenderPlan.RenderSize(ww, wh, cw, ch));

    [Theory]
    // level's samples, level smooths edges, CPU rasteriser -> samples, post-pass smoothing
    [InlineData(4, false, false, 4, false)] // a GPU keeps the level's MSAA
    [InlineData(4, false, true, 0, true)] // on the CPU the samples become the post pass
    [InlineData(0, true, true, 0, true)]
    [InlineData(0, true, false, 0, true)]
    [InlineData(0, false, true, 0, false)] // a level without anti-aliasing gets none anywhere
    [InlineData(1, false, false, 1, false)]
    public void Edges_are_smoothed_by_samples_or_the_post_pass(int levelMsaa, bool levelSmooth, bool software, int msaa, bool smooth) =>
        Assert.Equal((msaa, smooth), RenderPlan.AntiAliasing(levelMsaa, levelSmooth, software));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Cpu_rasterisers_are_known_by_name(string renderer, bool software) =>
        Assert.Equal(software, RenderPlan.IsSoftwareRasteriser(renderer));

    [Theory]
    [InlineData(2000f, 450f, 450f)]
    [InlineData(300f, 800f, 300f)]
    [InlineData(2000f, 0f, 2000f)]
    public void Far_clip_is_cut_to_the_draw_distance(float cameraFar, float drawDistance, float expected) =>
        Assert.Equal(expected, RenderPlan.FarClip(cameraFar, drawDistance));

    [Theory]
    // scene fog, start, end, camera far, far clip -> on, start, end
    [InlineData(true, 150f, 900f, 2000f, 2000f, true, 150f, 900f)] // far enough: scene fog as it is
    [InlineData(true, 150f, 900f, 2000f, 450f, true, 150f, 450f)] // fog ends at the cut
    [InlineData(true, 500f, 900f, 2000f, 450f, true, 225f, 450f)] // start kept below the end
    [InlineData(false, 150f, 900f, 2000f, 2000f, false, 150f, 900f)] // no fog, no cut: none
    [InlineData(false, 150f, 900f, 2000f, 800f, true, 600f, 800f)] // no fog but cut: a thin edge fog
    public void Fog_hides_the_edge_of_the_draw_distance(bool fog, float start, float end, float cameraFar, float far, bool on, float s, float e) =>
        Assert.Equal((on, s, e), RenderPlan.Fog(fog, start, end, cameraFar, far));

    [Theory]
    [InlineData(LightShadows.Soft, true, LightShadows.Soft)]
    [InlineData(LightShadows.Hard, true, LightShadows.Hard)]
    [InlineData(LightShadows.None, true, LightShadows.None)]
    [InlineData(LightShadows.Soft, false, LightShadows.None)]
    public void Sun_shadows_follow_the_light_unless_the_level_forbids_them(LightShadows light, bool allowed, LightShadows expected) =>
        Assert.Equal(expected, RenderPlan.SunShadows(light, allowed));

    [Fact]
    public void No_profile_or_inactive_components_mean_no_pass()
    {
        Assert.False(RenderPlan.Effects(null).Any);
        Assert.False(RenderPlan.Effects(new VolumeProfile("Empty")).Any);

        var off = new VolumeProfile("Off");
        off.Add(new Bloom { Active = false });
        off.Add(new ColorAdjustments { Active = false, Saturation = 50f });
        off.Add(new Vignette { Active = false });
        off.Add(new Vignette { Intensity = 0.5f }); // only the first of a kind counts
        Assert.False(RenderPlan.Effects(off).Any);

        // Grading at its defaults changes nothing either.
        var neutral = new VolumeProfile("Defaults");
        neutral.Add(new ColorAdjustments());
        Assert.False(RenderPlan.Effects(neutral).Any);
    }

    [Fact]
    public void Effects_convert_to_shader_numbers_and_bloom_can_be_vetoed()
    {
        var profile = new VolumeProfile("Test");
        profile.Add(new Bloom { Intensity = 0.8f, Threshold = 1.5f });
        profile.Add(new ColorAdjustments { Exposure = 1f, Contrast = 20f, Saturation = -150f, Tint = new Color(1f, 0.5f, 0.5f) });
        profile.Add(new Vignette { Intensity = 2f });

        PostEffects fx = RenderPlan.Effects(profile);
        Assert.True(fx.Bloom);
        Assert.Equal(0.8f, fx.BloomIntensity);
        Assert.Equal(1f, fx.BloomThreshold); // clamped to 0..1
        Assert.Equal(2f, fx.ExposureScale, 4); // one stop doubles
        Assert.Equal(1.2f, fx.Contrast, 4);
        Assert.Equal(0f, fx.Saturation); // never below grey
        Assert.Equal(new Color(1f, 0.5f, 0.5f), fx.Tint);
        Assert.Equal(1f, fx.Vignette);

        PostEffects vetoed = RenderPlan.Effects(profile, bloomAllowed: false);
        Assert.False(vetoed.Bloom);
        Assert.True(vetoed.Any);
        Assert.Equal(fx.Contrast, vetoed.Contrast);
    }

    [Theory]
    // A spot 6 m up pointing straight down (48 degree cone, 11 m range), or a point light at the origin (5 m):
    // box centre and half size -> listed
    [InlineData(true, 0f, -0.5f, 0f, 1f, 0.5f, 1f, true)] // the pool of light under the spot
    [InlineData(true, 3.5f, -0.5f, 0f, 1f, 0.5f, 1f, true)] // centre outside the pool, an edge inside it
    [InlineData(true, 8f, -0.5f, 0f, 1f, 0.5f, 1f, false)] // in range, beside the cone
    [InlineData(true, 7.2f, 3.5f, 0f, 0.2f, 3.5f, 13f, false)] // a long wall whose round bound meets the cone
    [InlineData(true, 0f, 9f, 0f, 1f, 1f, 1f, false)] // above the spot, in range
    [InlineData(true, 0f, -6f, 0f, 1f, 0.5f, 1f, false)] // on the axis, past the range
    [InlineData(false, 6f, 0f, 0f, 1.5f, 0.5f, 0.5f, true)] // a point light: the box's near face is in range
    [InlineData(false, 0f, 0f, 7f, 1f, 1f, 1f, false)] // ... or all of it is out
    public void A_light_is_listed_on_a_box_only_where_its_range_and_cone_reach(bool spot, float x, float y, float z, float ex, float ey, float ez, bool expected)
    {
        Vector4 light = spot ? new Vector4(0f, 6f, 0f, 11f) : new Vector4(0f, 0f, 0f, 5f);
        var direction = new Vector4(0f, -1f, 0f, spot ? 1f : 0f);
        var center = new Vector3(x, y, z);
        var extents = new Vector3(ex, ey, ez);
        Assert.Equal(expected, RenderPlan.LightReaches(light, direction, MathF.Cos(24f * MathF.PI / 180f), center, extents, extents.Length()));
    }

    [Fact]
    public void A_spot_wider_than_a_right_angle_is_checked_by_its_range_and_cone()
    {
        var light = new Vector4(0f, 6f, 0f, 11f);
        var down = new Vector4(0f, -1f, 0f, 1f);
        var extents = new Vector3(1f, 0.5f, 1f);
        float cos60 = MathF.Cos(60f * MathF.PI / 180f);
        Assert.True(RenderPlan.LightReaches(light, down, cos60, new Vector3(8f, -0.5f, 0f), extents, extents.Length()));
        Assert.False(RenderPlan.LightReaches(light, down, cos60, new Vector3(0f, 9f, 0f), extents, extents.Length()));
    }

    [Theory]
    // overlay rectangle (window pixels, y down) in a 1000x500 window, margin 10, least side 20 -> kept, clip box
    [InlineData(0f, 0f, 1000f, 500f, true, -0.98f, -0.96f, 0.98f, 0.96f)] // the whole window, pulled in
    [InlineData(100f, 50f, 300f, 100f, true, -0.78f, 0.44f, -0.22f, 0.76f)] // near the top: y turns over
    [InlineData(-200f, 400f, 400f, 300f, true, -1f, -1f, -0.62f, -0.64f)] // past the edges: cut to the window
    [InlineData(500f, 200f, 39f, 200f, false, 0f, 0f, 0f, 0f)] // too narrow once pulled in
    [InlineData(500f, 200f, 40f, 40f, true, 0.02f, 0.08f, 0.06f, 0.16f)] // just big enough
    [InlineData(1200f, 100f, 300f, 300f, false, 0f, 0f, 0f, 0f)] // off the window
    [InlineData(100f, 100f, -300f, 300f, false, 0f, 0f, 0f, 0f)] // negative size
    [InlineData(float.NaN, 100f, 300f, 300f, false, 0f, 0f, 0f, 0f)]
    public void Overlay_covers_map_to_clip_space_pulled_in_and_cut_to_the_window(float x, float y, float w, float h, bool kept, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(kept, RenderPlan.CoverInClip(x, y, w, h, 1000, 500, 10f, 20f, out Vector4 clip));
        if (kept)
        {
            Assert.Equal(x0, clip.X, 4);
            Assert.Equal(y0, clip.Y, 4);
            Assert.Equal(x1, clip.Z, 4);
            Assert.Equal(y1, clip.W, 4);
        }
    }

    [Fact]
    public void No_cover_without_a_window() =>
        Assert.False(RenderPlan.CoverInClip(0f, 0f, 100f, 100f, 0, 0, 0f, 1f, out _));
}
