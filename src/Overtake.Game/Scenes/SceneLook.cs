using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Scenes;

/// <summary>Shared scene dressing: the post-processing profiles and a scene's volume and sun hooks.</summary>
public static class SceneLook
{
    /// <summary>Profile 0 is the neutral look, profile 1 (the default) the game's vivid look; both carry a bloom.</summary>
    public static List<VolumeProfile> Profiles() => new(PostProcessingProfiles.All());

    /// <summary>The scene's post-processing volume with its settings hook.</summary>
    public static Volume AddVolume()
    {
        var go = new GameObject("Global Volume");
        Volume volume = go.AddComponent<Volume>();
        go.AddComponent<GlobalVolumeSettings>().globalVolume = volume;
        return volume;
    }

    /// <summary>A sun with its settings hook, so the shadow setting reaches it.</summary>
    public static Light AddSun(Color color, float intensity, float pitch, float yaw)
    {
        Light sun = SceneParts.Sun("Sun", color, intensity, LightShadows.Soft, pitch, yaw);
        sun.GameObject.AddComponent<ShadowLight>().lightShadow = sun;
        return sun;
    }
}
