/*
 * When switched on, makes its own paint target the tuning menu's current one and has the menu
 * reload its controls; switching off only hides the alpha panel.
 */
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>One paint target toggle of the tuning menu (body, wheels or windows).</summary>
public sealed class ToogleColor : Behaviour
{
    public Toggle? toggle;
    public colorStaus changeToogleStatus;

    protected override void Start() => toggle?.OnValueChanged.AddListener(ChangeValue);

    public void ChangeValue(bool toggleStatus)
    {
        MenuTuningSystem? menu = MenuTuningSystem.instance;
        TuningUI? ui = UI_GarageSystem.instance?.tuningUI;
        ui?.sliderAlphaPanel?.SetActive(false);
        if (!toggleStatus || menu == null)
        {
            return;
        }

        // Must be set before the next call, which picks material and price by it.
        menu.activePaintStatus = changeToogleStatus;
        menu.SetActiveStatusColor();
        if (changeToogleStatus == colorStaus.window)
        {
            ui?.sliderAlphaPanel?.SetActive(true);
        }
    }
}
