using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>
/// Runs every tween once per frame, after Update and the frame's routines, in scaled time. Tweens that are
/// over are kept for the next tween of their kind, so tweening in a steady game makes no garbage.
/// </summary>
public sealed class TweenService : IEngineService, IAfterUpdateHook
{
    // More spare tweens of one kind than this are left to the collector (after a burst of many at once).
    private const int MaxSpare = 256;

    private readonly List<TweenCore> tweens = new(32);
    private readonly Dictionary<Type, Stack<TweenCore>> spare = new();

    public TweenService()
    {
        // A few of the common kinds ready from the start: the first fades and punches of a run allocate nothing either.
        Keep<ValueTween<float>>(8);
        Keep<ValueTween<Vector2>>(8);
        Keep<ValueTween<Vector3>>(4);
        Keep<ValueTween<Color>>(4);
        Keep<PunchTween>(4);
        Keep<ShakeTween>(2);
    }

    /// <summary>Tweens held: running, waiting out a delay or paused.</summary>
    public int Count => tweens.Count;

    internal List<TweenCore> All => tweens;

    /// <summary>A tween object of the kind, spare or new, already held; the caller sets it up at once.</summary>
    internal T Add<T>()
        where T : TweenCore, new()
    {
        T tween = spare.TryGetValue(typeof(T), out Stack<TweenCore>? stack) && stack.TryPop(out TweenCore? kept) ? (T)kept : new T();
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

        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            TweenCore tween = tweens[i];
            if (tween.IsActive)
            {
                tweens[kept++] = tween;
            }
            else
            {
                Recycle(tween);
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    private void Keep<T>(int count)
        where T : TweenCore, new()
    {
        var stack = new Stack<TweenCore>(16);
        for (int i = 0; i < count; i++)
        {
            stack.Push(new T());
        }

        spare.Add(typeof(T), stack);
    }

    private void Recycle(TweenCore tween)
    {
        tween.Release();
        Type kind = tween.GetType();
        if (!spare.TryGetValue(kind, out Stack<TweenCore>? stack))
        {
            stack = new Stack<TweenCore>(16);
            spare.Add(kind, stack);
        }

        if (stack.Count < MaxSpare)
        {
            stack.Push(tween);
        }
    }
}
