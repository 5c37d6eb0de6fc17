/*
 * Hands the objects created by RunSceneDressing.AddTo to its caller, which can then wire or
 * inspect them without searching the scene; it holds references only and has no behaviour.
 */
using Overtake.Game.Driving;
using Overtake.Platform.Rendering;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Scenes.Run;

/// <summary>What the run dressing added to a map, for its builder and for tests.</summary>
public sealed class RunScene
{
    public required MultiplayerGameManager Manager { get; init; }

    public required VehicleCamera CameraRig { get; init; }

    public required Camera Camera { get; init; }

    public required CameraShake Shake { get; init; }

    public required Animation ShakeAnimation { get; init; }

    public required UI_speedometr Speedometer { get; init; }

    public required Button MapButton { get; init; }

    public required Toggle DriftToggle { get; init; }

    public required ToogleDriftMode DriftMode { get; init; }

    /// <summary>
    /// Null when the setup has no road or its lamp choice resolves to false.
    /// </summary>
    public LightGenerated? Lamps { get; init; }
}
