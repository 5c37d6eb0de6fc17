using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

/// <summary>Style parts on top of the basic body.</summary>
public sealed class BodyExtras
{
    public SpoilerKind Spoiler { get; set; } = SpoilerKind.None;

    public bool RoofRack { get; set; }

    public bool BullBar { get; set; }

    /// <summary>Extra width of wheel-arch flares on each side, metres.</summary>
    public float Flares { get; set; }

    public bool PickupBed { get; set; }

    public bool HoodScoop { get; set; }

    /// <summary>Two racing stripes over bonnet, roof and boot in this colour; empty for none.</summary>
    public string Stripes { get; set; } = string.Empty;

    public bool RallyLights { get; set; }

    public bool Mudflaps { get; set; }

    public bool Splitter { get; set; }

    public bool Diffuser { get; set; }

    public bool SideIntakes { get; set; }

    /// <summary>Louvres over a rear engine.</summary>
    public bool EngineLouvres { get; set; }

    public bool RollHoops { get; set; }

    /// <summary>Number of tailpipes: 0, 1, 2 or 4.</summary>
    public int Exhausts { get; set; } = 1;
}
