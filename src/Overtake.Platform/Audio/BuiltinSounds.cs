namespace Overtake.Platform.Audio;

/// <summary>The game's synthesised clips, made once per process on first use (<see cref="Preload"/> makes them all at start-up).</summary>
public static class BuiltinSounds
{
    private static readonly Lazy<AudioClip> Engine = new(SoundSynth.EngineTone);
    private static readonly Lazy<AudioClip> Whoosh = new(SoundSynth.OvertakeWhoosh);
    private static readonly Lazy<AudioClip> CrashClip = new(SoundSynth.Crash);
    private static readonly Lazy<AudioClip> Click = new(SoundSynth.UiClick);

    /// <summary>Looping engine note; set the source's pitch from the RPM.</summary>
    public static AudioClip EngineTone => Engine.Value;

    public static AudioClip OvertakeWhoosh => Whoosh.Value;

    public static AudioClip Crash => CrashClip.Value;

    public static AudioClip UiClick => Click.Value;

    public static void Preload()
    {
        _ = EngineTone;
        _ = OvertakeWhoosh;
        _ = Crash;
        _ = UiClick;
    }
}
