namespace Overtake.Platform.Audio;

/// <summary>
/// A sound device that plays what the mixer renders. While one is playing it pulls the mix (and so moves
/// every source along); without one the engine moves sources along by the frame clock and the game runs
/// silent with the same behaviour.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True while the device is pulling sound.</summary>
    bool IsPlaying { get; }
}
