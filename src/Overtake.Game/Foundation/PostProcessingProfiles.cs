using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Foundation;

/// <summary>
/// The game's post-processing profiles, by index: 0 "Neutral" (bloom only, no grading) and 1 "Vivid"
/// (bloom, warmer and more saturated grading, vignette), which is the default. Both carry a bloom
/// component; whether it is on is the player's bloom setting. Each call builds fresh profiles, so
/// switching bloom in one scene never leaks into another.
/// </summary>
public static class PostProcessingProfiles
{
    public const int DefaultIndex = 1;

    public static VolumeProfile Neutral()
    {
        var profile = new VolumeProfile("Neutral");
        profile.Add(new Bloom { Intensity = 0.7f, Threshold = 0.92f });
        return profile;
    }

    public static VolumeProfile Vivid()
    {
        var profile = new VolumeProfile("Vivid");
        profile.Add(new Bloom { Intensity = 1f, Threshold = 0.88f });
        profile.Add(new ColorAdjustments
        {
            Exposure = 0.1f,
            Contrast = 12f,
            Saturation = 22f,
            Tint = new Color(1f, 0.96f, 0.9f),
        });
        profile.Add(new Vignette { Intensity = 0.3f });
        return profile;
    }

    /// <summary>Every profile in index order.</summary>
    public static VolumeProfile[] All() => new[] { Neutral(), Vivid() };
}
