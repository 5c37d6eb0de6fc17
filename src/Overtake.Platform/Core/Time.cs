namespace Overtake.Platform.Core;

/// <summary>The frame clock. Values are set by the engine loop; during a physics step DeltaTime is the step length.</summary>
public static class Time
{
    internal static float frameDelta;
    internal static bool inFixedStep;

    /// <summary>Length of one physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds of the current frame, or the step length inside a physics step.</summary>
    public static float DeltaTime => inFixedStep ? FixedDeltaTime * TimeScale : frameDelta * TimeScale;

    public static float UnscaledDeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Scaled seconds since the game started (the physics clock inside a physics step).</summary>
    public static float CurrentTime => inFixedStep ? FixedTime : FrameTime;

    internal static float FrameTime { get; set; }

    public static float UnscaledTime { get; internal set; }

    /// <summary>Scaled time of the current physics step.</summary>
    public static float FixedTime { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    public static int FrameCount { get; internal set; }

    public static bool InFixedStep => inFixedStep;

    /// <summary>Frames per second the window loop aims for; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    /// <summary>Wall-clock seconds since the process started.</summary>
    public static float RealtimeSinceStartup => (float)Stopwatch.Elapsed.TotalSeconds;

    public static event Action<int>? TargetFrameRateChanged;

    private static readonly System.Diagnostics.Stopwatch Stopwatch = System.Diagnostics.Stopwatch.StartNew();
    private static float timeScale = 1f;
    private static int targetFrameRate = -1;

    internal static void Reset()
    {
        FixedDeltaTime = 0.02f;
        frameDelta = 0f;
        inFixedStep = false;
        FrameTime = 0f;
        UnscaledTime = 0f;
        FixedTime = 0f;
        timeScale = 1f;
        FrameCount = 0;
        targetFrameRate = -1;
    }
}
