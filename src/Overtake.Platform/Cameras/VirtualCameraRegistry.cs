/*
 * Picks the live camera rig: rigs add themselves on enable and remove themselves on disable, and
 * Live rescans the list at each read, so a changed Priority counts at once.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Cameras;

/// <summary>The active rigs of the run, in activation order.</summary>
public sealed class VirtualCameraRegistry : IEngineService
{
    private readonly List<VirtualCamera> active = new();
    private long stamp;

    public IReadOnlyList<VirtualCamera> Active => active;

    /// <summary>Highest priority; of equal priorities the latest activated.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (VirtualCamera c in active)
            {
                // Priorities 10, 10, 5 with stamps 1, 2, 3 pick the second rig; an empty list
                // leaves null.
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    internal void Add(VirtualCamera camera)
    {
        // Stamped before the duplicate check, so re-adding a listed rig makes it win ties without
        // a second entry.
        camera.ActivationStamp = ++stamp;
        if (!active.Contains(camera))
        {
            active.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => active.Remove(camera);
}
