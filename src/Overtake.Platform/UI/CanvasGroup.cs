namespace Overtake.Platform.UI;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every graphic under it, and it can make the
/// widgets under it non-interactable or let the pointer pass through them.
/// </summary>
public sealed class CanvasGroup : Core.Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one stop counting.</summary>
    public bool IgnoreParentGroups { get; set; }
}
