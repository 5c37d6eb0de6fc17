using System.Numerics;

namespace Overtake.Platform.Rendering;

/// <summary>
/// The renderer's per-frame decisions that don't need a GPU: the size the scene is drawn at, how far the
/// camera sees, the fog that hides that edge, the kind of sun shadows and the post-processing effects.
/// </summary>
public static class RenderPlan
{
    /// <summary>
    /// How a quality level's edges are smoothed: its MSAA samples, or the post-processing pass instead. A
    /// rasteriser that runs on the CPU pays for every sample in full (four samples took a 1080p frame from
    /// 21 to 31 ms), so there the level's MSAA becomes the post pass, which looks close for a fraction of it.
    /// </summary>
    public static (int Msaa, bool SmoothEdges) AntiAliasing(int levelMsaa, bool levelSmoothsEdges, bool softwareRasteriser)
    {
        int msaa = softwareRasteriser ? 0 : Math.Max(0, levelMsaa);
        bool smooth = msaa <= 1 && (levelSmoothsEdges || levelMsaa > 1);
        return (msaa, smooth);
    }

    /// <summary>Whether a GL renderer name is one that rasterises on the CPU (Mesa's llvmpipe/softpipe, swrast, SwiftShader).</summary>
    public static bool IsSoftwareRasteriser(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The off-screen size for a window: the chosen resolution, shrunk to keep the window's shape and
    /// never larger than the window (a resolution chosen on a bigger window would only cost time).
    /// </summary>
    public static (int Width, int Height) RenderSize(int windowWidth, int windowHeight, int chosenWidth, int chosenHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(1f, MathF.Min((float)Math.Max(1, chosenWidth) / windowWidth, (float)Math.Max(1, chosenHeight) / windowHeight));
        if (scale >= 1f)
        {
            return (windowWidth, windowHeight);
        }

        return (Math.Max(1, (int)MathF.Round(windowWidth * scale)), Math.Max(1, (int)MathF.Round(windowHeight * scale)));
    }

    /// <summary>The camera's far clip cut to the quality level's draw distance.</summary>
    public static float FarClip(float cameraFar, float drawDistance) =>
        drawDistance > 0f ? MathF.Min(cameraFar, drawDistance) : cameraFar;

    /// <summary>
    /// The fog to draw with: the scene's fog ends at the far clip at the latest, so nothing pops in at
    /// the edge. When the draw distance cut the view of a scene without fog, a thin fog in the sky's
    /// colour (the caller's) covers the last stretch instead.
    /// </summary>
    public static (bool On, float Start, float End) Fog(bool sceneFog, float start, float end, float cameraFar, float farClip)
    {
        if (sceneFog)
        {
            float e = MathF.Min(end, farClip);
            return (true, MathF.Min(start, e * 0.5f), e);
        }

        return farClip < cameraFar ? (true, farClip * 0.75f, farClip) : (false, start, end);
    }

    /// <summary>The sun's shadows as drawn: none when the quality level or the host turned them off.</summary>
    public static LightShadows SunShadows(LightShadows light, bool allowed) => allowed ? light : LightShadows.None;

    /// <summary>
    /// The active effects of a profile. Contrast and saturation are percentages (-100..100), exposure is
    /// in stops; bloom can be vetoed by the host (timing runs).
    /// </summary>
    public static PostEffects Effects(VolumeProfile? profile, bool bloomAllowed = true)
    {
        if (profile == null)
        {
            return PostEffects.None;
        }

        PostEffects fx = PostEffects.None;
        if (bloomAllowed && profile.TryGet(out Bloom bloom) && bloom.Active && bloom.Intensity > 0f)
        {
            fx = fx with { BloomIntensity = bloom.Intensity, BloomThreshold = Math.Clamp(bloom.Threshold, 0f, 1f) };
        }

        if (profile.TryGet(out ColorAdjustments grade) && grade.Active)
        {
            fx = fx with
            {
                ExposureScale = MathF.Pow(2f, grade.Exposure),
                Contrast = MathF.Max(0f, 1f + (grade.Contrast / 100f)),
                Saturation = MathF.Max(0f, 1f + (grade.Saturation / 100f)),
                Tint = grade.Tint,
            };
        }

        if (profile.TryGet(out Vignette vignette) && vignette.Active && vignette.Intensity > 0f)
        {
            fx = fx with { Vignette = Math.Clamp(vignette.Intensity, 0f, 1f) };
        }

        return fx;
    }

    /// <summary>
    /// Whether a light can reach any point of a box (centre, half size, and the radius of a sphere round it).
    /// The light is its position and range (w), its direction (w 1 for a spot) and the cosine of half its cone:
    /// the box must be within the range and, for a spot, meet the cone. Every pixel pays for every light of
    /// its object, so a spot aimed at one car should not be listed on the long walls and floor around it.
    /// Conservative: it may list a light that lights nothing of the box, never the other way round.
    /// </summary>
    public static bool LightReaches(Vector4 light, Vector4 direction, float cosHalf, Vector3 center, Vector3 extents, float radius)
    {
        var at = new Vector3(light.X, light.Y, light.Z);
        float range = light.W;
        if (BoxDistanceSquared(at, center, extents) >= range * range)
        {
            return false;
        }

        if (direction.W <= 0.5f || cosHalf <= 0f)
        {
            return true; // a point light, or a spot as wide as a half space
        }

        // Off the cone's side by more than the sphere round the box.
        var axis = new Vector3(direction.X, direction.Y, direction.Z);
        Vector3 v = center - at;
        float along = Vector3.Dot(v, axis);
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - (along * along)));
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (cosHalf * cosHalf)));
        if ((across * cosHalf) - (along * sinHalf) > radius)
        {
            return false;
        }

        // The lit part of a spot (its cone cut at the range) lies in one sphere; up to 45 degrees off the axis
        // that sphere is much smaller than the range's.
        if (cosHalf >= 0.7071f)
        {
            float r = range / (2f * cosHalf);
            return BoxDistanceSquared(at + (axis * r), center, extents) < r * r;
        }

        return true;
    }

    /// <summary>
    /// The part of the picture an opaque overlay rectangle hides (window pixels, y down), in clip space (min x,
    /// min y, max x, max y, y up), pulled in by a margin so the picture's own smoothing and glow find no seam under
    /// the rectangle's edge. False when too little is left to be worth a pass (smaller than a minimum side).
    /// </summary>
    public static bool CoverInClip(float x, float y, float width, float height, int windowWidth, int windowHeight, float margin, float minSide, out Vector4 clip)
    {
        clip = default;
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return false;
        }

        float x0 = MathF.Max(x + margin, 0f);
        float y0 = MathF.Max(y + margin, 0f);
        float x1 = MathF.Min(x + width - margin, windowWidth);
        float y1 = MathF.Min(y + height - margin, windowHeight);
        if (!(x1 - x0 >= minSide && y1 - y0 >= minSide))
        {
            return false;
        }

        clip = new Vector4(
            (2f * x0 / windowWidth) - 1f,
            1f - (2f * y1 / windowHeight),
            (2f * x1 / windowWidth) - 1f,
            1f - (2f * y0 / windowHeight));
        return true;
    }

    private static float BoxDistanceSquared(Vector3 point, Vector3 center, Vector3 extents)
    {
        Vector3 outside = Vector3.Max(Vector3.Abs(point - center) - extents, Vector3.Zero);
        return outside.LengthSquared();
    }
}
