namespace Overtake.Platform.UI;

/// <summary>
/// A list of listeners for a widget event. Invoking walks a copy-on-write array, so listeners may add or
/// remove listeners while it runs and an invoke allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added copy of the listener (one only).</summary>
    public void RemoveListener(Action listener) => listeners = UiEventList.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    public void Invoke()
    {
        Action[] current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            UiEventList.Guard(current[i]);
        }
    }

    /// <summary>A separate event with the same listeners (widget clones must not share one list).</summary>
    public UiEvent Copy() => new() { listeners = listeners };
}

/// <summary>A widget event with one argument (toggle state, slider value, text, colour).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void RemoveListener(Action<T> listener) => listeners = UiEventList.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        Action<T>[] current = listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception e)
            {
                Core.Log.Error($"Exception in a UI event listener: {e}");
            }
        }
    }

    public UiEvent<T> Copy() => new() { listeners = listeners };
}

internal static class UiEventList
{
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener)
        where TDelegate : Delegate
    {
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (listeners[i].Equals(listener))
            {
                var next = new TDelegate[listeners.Length - 1];
                Array.Copy(listeners, 0, next, 0, i);
                Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
                return next;
            }
        }

        return listeners;
    }

    // A throwing listener is logged and the others still run, as one broken handler must not stop a menu.
    public static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Core.Log.Error($"Exception in a UI event listener: {e}");
        }
    }
}
