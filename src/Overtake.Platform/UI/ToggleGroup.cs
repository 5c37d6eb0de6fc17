/*
 * Tracks the toggles of a group and turns the others off when one goes on. Toggles register while
 * enabled, and Toggle.Set calls NotifyToggleOn before raising its own event, so the "off" events
 * come first. The switching flag tells Toggle.Set that the group itself is turning toggles off,
 * which it otherwise refuses when AllowSwitchOff is false.
 */
namespace Overtake.Platform.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off, each with its event.</summary>
public sealed class ToggleGroup : Core.Behaviour
{
    private readonly List<Toggle> toggles = new();
    internal bool switching;

    /// <summary>When false (the default) the toggle that is on stays on when clicked again.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in toggles)
        {
            if (t.IsOn)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The filter runs as the caller enumerates, so it reflects the toggles at that time, not at
    /// the call.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        switching = true;
        try
        {
            // Walks a copy because listeners may enable or disable toggles, which changes the
            // list.
            foreach (Toggle t in toggles.ToArray())
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            switching = false;
        }
    }

    internal bool IsRegistered(Toggle t) => toggles.Contains(t);

    internal void Register(Toggle t)
    {
        // Both Toggle.OnEnable and the Group setter register, so repeats are ignored.
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // A listener may switch on another toggle and nest this call; restoring the earlier value
        // keeps the flag set for the outer walk.
        bool was = switching;
        switching = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                Toggle t = toggles[i];
                if (t != on && t.IsOn)
                {
                    if (notify)
                    {
                        t.IsOn = false;
                    }
                    else
                    {
                        t.SetIsOnWithoutNotify(false);
                    }
                }
            }
        }
        finally
        {
            switching = was;
        }
    }

    protected internal override void OnCloned(Core.Component source) => toggles.Clear();
}
