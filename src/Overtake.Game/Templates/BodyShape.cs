using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>The painted body below the windows.</summary>
public sealed class BodyShape
{
    public float Length { get; set; } = 4.3f;

    public float Width { get; set; } = 1.8f;

    /// <summary>Height of the window line in the middle of the car.</summary>
    public float BeltHeight { get; set; } = 0.95f;

    /// <summary>Height of the body's underside above the ground.</summary>
    public float RideHeight { get; set; } = 0.16f;

    /// <summary>How much the bonnet falls from the windscreen to the nose.</summary>
    public float BonnetDrop { get; set; } = 0.15f;

    /// <summary>How much the boot falls from the rear window to the tail.</summary>
    public float BootDrop { get; set; } = 0.05f;

    /// <summary>Rise of the window line from the front to the rear (a wedge).</summary>
    public float BeltRise { get; set; }

    /// <summary>How far the sides lean in at the window line.</summary>
    public float Tumblehome { get; set; } = 0.05f;

    /// <summary>Rounding of the four corners seen from above, as a share of the half width.</summary>
    public float CornerRound { get; set; } = 0.12f;
}
