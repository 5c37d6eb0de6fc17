using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>Factory suspension per axle: [front, rear].</summary>
public sealed class SuspensionSetup
{
    /// <summary>Suspension travel in metres.</summary>
    public float[] Height { get; set; } = [0.2f, 0.2f];

    /// <summary>Camber in degrees; positive leans the wheel tops in.</summary>
    public float[] Camber { get; set; } = [0f, 0f];
}
