namespace Overtake.Platform.Tween;

/// <summary>
/// How a tween reads and writes its value: through a getter and a setter of the caller's, or through
/// shared (non-capturing) accessors and the object they act on, which costs no closure per tween.
/// </summary>
internal struct TweenAccess<T>
{
    private Func<T>? getter;
    private Action<T>? setter;
    private object? state;
    private Func<object, T>? stateGetter;
    private Action<object, T>? stateSetter;

    public static TweenAccess<T> Of(Func<T> getter, Action<T> setter) => new()
    {
        getter = getter ?? throw new ArgumentNullException(nameof(getter)),
        setter = setter ?? throw new ArgumentNullException(nameof(setter)),
    };

    public static TweenAccess<T> Of(object state, Func<object, T> getter, Action<object, T> setter) => new()
    {
        state = state ?? throw new ArgumentNullException(nameof(state)),
        stateGetter = getter ?? throw new ArgumentNullException(nameof(getter)),
        stateSetter = setter ?? throw new ArgumentNullException(nameof(setter)),
    };

    public readonly T Read() => getter != null ? getter() : stateGetter!(state!);

    public readonly void Write(T value)
    {
        if (setter != null)
        {
            setter(value);
        }
        else
        {
            stateSetter!(state!, value);
        }
    }
}
