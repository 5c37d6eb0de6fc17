using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>The toggle that opens the tuning menu: shows its panel while on and resets the menu on every change.</summary>
public sealed class ToggleActivate : Behaviour
{
    public Toggle? toggle;
    public GameObject? panelToggleActivate;

    protected override void OnEnable() => toggle?.OnValueChanged.AddListener(ChangeToogle);

    // Taken off again so that showing the menu twice does not run the handler twice.
    protected override void OnDisable() => toggle?.OnValueChanged.RemoveListener(ChangeToogle);

    public void ChangeToogle(bool status)
    {
        panelToggleActivate?.SetActive(status);
        MenuTuningSystem? menu = MenuTuningSystem.instance;
        if (menu == null)
        {
            return;
        }

        menu.DiactivatePanel();
        menu.OpenTuningPanel();
    }
}
