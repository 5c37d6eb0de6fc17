using Overtake.Platform.Core;

namespace Overtake.Platform.Display;

/// <summary>The quality levels of the display settings and the current one.</summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", 0, 1024, 450f, false),
        // Under software GL multisampling doubles the cost of the scene pass; smoothing the edges
        // afterwards looks close to it for a fraction of the time. One filtered shadow lookup keeps a
        // 1024 map's edges smooth over the 90 m it covers.
        new QualityLevel("Medium", 0, 1024, 800f, true, EdgeSmoothing: true, SoftShadows: false),
        // A 2048 map with the four filtered lookups of soft shadows looks like a 4096 one at these window sizes;
        // clearing and filling 4096 x 4096 every frame cost a seventh of a 1080p frame.
        new QualityLevel("High", 4, 2048, 1400f, true),
    };

    private static int level = 1;

    static QualitySettings() => Engine.AfterReset += () => Changed = null;

    public static event Action? Changed;

    public static string[] Names => Levels.Select(l => l.Name).ToArray();

    public static QualityLevel Current => Levels[level];

    public static int GetQualityLevel() => level;

    /// <summary>Sets the level; values outside the list are clamped to it.</summary>
    public static void SetQualityLevel(int index)
    {
        level = Math.Clamp(index, 0, Levels.Count - 1);
        Changed?.Invoke();
    }
}
