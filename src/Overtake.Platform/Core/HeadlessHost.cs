namespace Overtake.Platform.Core;

/// <summary>Steps the engine without a window at a fixed frame time, for tests, tools and benchmarks.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f) => FrameTime = frameTime;

    public float FrameTime { get; set; }

    /// <summary>Called in the drawing slot of every frame (tests read what a renderer would).</summary>
    public Action? Draw { get; set; }

    public void Frame() => Engine.Frame(FrameTime, Draw);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the given simulated seconds have passed.</summary>
    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }
}
