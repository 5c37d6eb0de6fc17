using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>Runs every tween once per frame, after Update and the frame's routines, in scaled time.</summary>
public sealed class TweenService : IEngineService, IAfterUpdateHook
{
    private readonly List<Tweener> tweens = new();

    /// <summary>Tweens held: running, waiting out a delay or paused.</summary>
    public int Count => tweens.Count;

    internal IReadOnlyList<Tweener> All => tweens;

    internal T Add<T>(T tween)
        where T : Tweener
    {
        tweens.Add(tween);
        return tween;
    }

    public void OnAfterUpdate()
    {
        float dt = Time.DeltaTime;

        // Tweens made by completion callbacks join the list and start on the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            tweens[i].Advance(dt);
        }

        tweens.RemoveAll(static t => !t.IsActive);
    }
}
