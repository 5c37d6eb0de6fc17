using Overtake.Platform.Core;

namespace Overtake.Platform.Audio;

/// <summary>The ears of the scene (usually on the camera): 3D sources are heard from here. Also holds the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    private static float volume = 1f;

    static AudioListener() => Engine.AfterReset += () => volume = 1f;

    /// <summary>Master volume 0..1 applied to everything heard.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnEnable() => Engine.Service<AudioService>().AddListener(this);

    protected internal override void OnDisable() => Engine.ExistingService<AudioService>()?.RemoveListener(this);
}
