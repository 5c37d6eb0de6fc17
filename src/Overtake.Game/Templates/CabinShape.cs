using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>The glasshouse: where the windscreen and the rear window meet the body, the roof above them.</summary>
public sealed class CabinShape
{
    /// <summary>Z of the windscreen's foot.</summary>
    public float FrontBase { get; set; } = 0.7f;

    /// <summary>Z of the rear window's foot.</summary>
    public float RearBase { get; set; } = -1.2f;

    /// <summary>Z of the roof's front edge.</summary>
    public float RoofFront { get; set; } = -0.1f;

    /// <summary>Z of the roof's rear edge.</summary>
    public float RoofRear { get; set; } = -0.9f;

    public float RoofHeight { get; set; } = 1.4f;

    /// <summary>Roof width as a share of the width at the window line.</summary>
    public float RoofTaper { get; set; } = 0.8f;

    /// <summary>Where the middle pillar stands, 0 rear .. 1 front; below 0 for none.</summary>
    public float BPillar { get; set; } = 0.45f;

    /// <summary>No roof: a windscreen frame and open seats.</summary>
    public bool OpenTop { get; set; }
}
