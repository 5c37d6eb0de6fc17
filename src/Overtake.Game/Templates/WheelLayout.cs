using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public sealed class WheelLayout
{
    public float Wheelbase { get; set; } = 2.6f;

    /// <summary>Distance between the wheel centres across the car, front axle.</summary>
    public float FrontTrack { get; set; } = 1.5f;

    public float RearTrack { get; set; } = 1.5f;

    /// <summary>Moves both axles forward (+) or back (-) from the body's middle.</summary>
    public float AxleShift { get; set; }

    public float Radius { get; set; } = 0.32f;

    public float Width { get; set; } = 0.22f;
}
