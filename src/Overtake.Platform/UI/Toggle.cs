namespace Overtake.Platform.UI;

/// <summary>An on/off widget; in a <see cref="ToggleGroup"/> switching one on switches the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private UiEvent<bool> onValueChanged = new();
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The check mark, shown only while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled)
            {
                group.Register(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected internal override void OnEnable()
    {
        group?.Register(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    protected internal override void OnCloned(Core.Component source) => onValueChanged = onValueChanged.Copy();

    internal void UpdateGraphic()
    {
        if (Graphic != null)
        {
            Graphic.toggleAlpha = isOn ? 1f : 0f;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        // In a group that must keep one on, the toggle that is on cannot be switched off by itself.
        if (!value && group != null && !group.AllowSwitchOff && group.IsRegistered(this) && !group.switching)
        {
            return;
        }

        isOn = value;
        UpdateGraphic();
        if (value && group != null && group.IsRegistered(this))
        {
            group.NotifyToggleOn(this, notify);
        }

        if (notify)
        {
            onValueChanged.Invoke(isOn);
        }
    }
}
