using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>The HUD's drift switch: the drift preset while on, the default preset while off.</summary>
public sealed class ToogleDriftMode : Behaviour
{
    public Toggle? onOff;

    protected override void Awake() => VehicleSettings.Instance.SelectBehaviour(VehicleSettings.DefaultBehaviour);

    protected override void Start() => onOff?.OnValueChanged.AddListener(ToggleDriftMode);

    public void ToggleDriftMode(bool isOn) =>
        VehicleSettings.Instance.SelectBehaviour(isOn ? VehicleSettings.DriftBehaviour : VehicleSettings.DefaultBehaviour);
}
