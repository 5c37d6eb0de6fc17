namespace Overtake.Platform.Tween;

/// <summary>Moves a value from what the getter reads at the start to a fixed end value.</summary>
public sealed class ValueTweener<T> : Tweener
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private T start = default!;

    internal ValueTweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        End = end;
    }

    public T End { get; }

    /// <summary>The value read when the delay was over (default before that).</summary>
    public T StartValue => start;

    protected override void OnStart() => start = getter();

    // Exact at both ends, whatever the interpolation rounds to in between.
    protected override void Apply(float t) => setter(t >= 1f ? End : t <= 0f ? start : lerp(start, End, t));
}
