using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>Base of the interactive widgets: interactable flag, colour tint by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic whose colour shows the state; the object's own graphic when unset.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable itself and not under a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }

        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable() => IsPressed = false;

    /// <summary>Called by the layout pass with the interactability its canvas groups allow.</summary>
    internal void UpdateVisual(bool groupsInteractable, bool hovered)
    {
        if (targetGraphic == null)
        {
            return;
        }

        ColorBlock c = Colors;
        targetGraphic.stateTint = !(Interactable && groupsInteractable) ? c.Disabled
            : IsPressed ? c.Pressed
            : hovered ? c.Highlighted
            : c.Normal;
    }
}
