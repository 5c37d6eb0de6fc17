using Overtake.Platform.Core;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>One menu panel: its fade group, camera slot, and the toggle or button that opens it.</summary>
public sealed class UI_menu_component : Behaviour
{
    public CanvasGroup? group;
    public bool activePanel;
    public int cinemaMachineIndex;
    public Toggle? toggle;
    public Button? button;

    /// <summary>Raised when the panel opens (bound in the scene).</summary>
    public UiEvent activatePanel = new();

    /// <summary>Raised when the panel closes (bound in the scene).</summary>
    public UiEvent diactivatePanel = new();

    private Action? buttonHandler;

    protected override void OnEnable()
    {
        toggle?.OnValueChanged.AddListener(OnToggled);
        if (button != null)
        {
            buttonHandler ??= () => UI_GarageSystem.instance?.SelectPanel(this);
            button.OnClick.AddListener(buttonHandler);
        }
    }

    protected override void OnDisable()
    {
        toggle?.OnValueChanged.RemoveListener(OnToggled);
        if (button != null && buttonHandler != null)
        {
            button.OnClick.RemoveListener(buttonHandler);
        }
    }

    /// <summary>Fades the panel in over 0.4 s; panel changes are allowed again when the fade completes.</summary>
    public void ActivatePanel()
    {
        if (group != null)
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }

        activePanel = true;
        activatePanel.Invoke();
        if (group != null)
        {
            group.FadeTo(1f, UI_GarageSystem.PanelFadeSeconds).OnComplete(CompleteAnimationFade);
        }
        else
        {
            CompleteAnimationFade();
        }
    }

    public void CompleteAnimationFade()
    {
        if (UI_GarageSystem.instance != null)
        {
            UI_GarageSystem.instance.animationPanelActive = false;
        }
    }

    /// <summary>Turning the toggle on opens the panel; turning it off does nothing.</summary>
    public void OnToggled(bool isOn)
    {
        if (isOn)
        {
            UI_GarageSystem.instance?.SelectPanel(this);
        }
    }
}
