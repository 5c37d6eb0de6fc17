using Overtake.Platform.Core;

namespace Overtake.Platform.Tween;

/// <summary>Moves a value from what the getter reads at the start to a fixed end value.</summary>
internal sealed class ValueTween<T> : TweenCore
{
    private TweenAccess<T> access;
    private Func<T, T, float, T> lerp = null!;

    public T End { get; private set; } = default!;

    public T StartValue { get; private set; } = default!;

    public void Init(TweenAccess<T> access, T end, float duration, Func<T, T, float, T> lerp)
    {
        Reset(duration, Ease.OutQuad);
        this.access = access;
        this.lerp = lerp;
        End = end;
        StartValue = default!;
    }

    protected override void OnStart() => StartValue = access.Read();

    // Exact at both ends, whatever the interpolation rounds to in between.
    protected override void Apply(float t) => access.Write(t >= 1f ? End : t <= 0f ? StartValue : lerp(StartValue, End, t));

    protected override void ClearAccess()
    {
        access = default;
        End = default!;
        StartValue = default!;
    }
}

/// <summary>A handle to a tween of a value from what its getter reads at the start to a fixed end value; see <see cref="Tweener"/>.</summary>
public readonly struct ValueTweener<T> : ITweenHandle
{
    private readonly ValueTween<T>? core;
    private readonly int id;

    internal ValueTweener(ValueTween<T> core)
    {
        this.core = core;
        id = core.Id;
    }

    public Tweener Tweener => core == null ? default : new Tweener(core, id);

    public T End => Live is { } live ? live.End : default!;

    /// <summary>The value read when the delay was over (default before that).</summary>
    public T StartValue => Live is { } live ? live.StartValue : default!;

    private ValueTween<T>? Live => core != null && core.Id == id ? core : null;

    public static implicit operator Tweener(ValueTweener<T> tween) => tween.Tweener;
}
