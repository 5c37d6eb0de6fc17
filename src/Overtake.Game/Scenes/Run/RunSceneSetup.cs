using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;

namespace Overtake.Game.Scenes.Run;

/// <summary>What a map tells the run dressing: its start locations, its road, day or night and the camera's sky.</summary>
public sealed class RunSceneSetup
{
    /// <summary>Start locations in order; location 0 is the offline one. Each needs at least one spawn point.</summary>
    public required IReadOnlyList<LoactionsSapwns> StartLocations { get; init; }

    /// <summary>The road: spline 0 is the road the lamps follow; every spline is drawn on the map.</summary>
    public SplineContainer? Road { get; init; }

    /// <summary>Width of the road drawn on the map, in metres.</summary>
    public float RoadWidth { get; init; } = 14f;

    public bool Night { get; init; }

    /// <summary>Road lamps that follow the camera; by default only at night.</summary>
    public bool? RoadLamps { get; init; }

    /// <summary>Added to every lamp's road position: the height of the lamps above the road.</summary>
    public Vector3 LampOffset { get; init; } = new(0f, 9f, 0f);

    public Color SkyColor { get; init; } = new(0.6f, 0.74f, 0.92f);

    public float FarClip { get; init; } = 1500f;

    /// <summary>Map units (canvas units) per metre of the minimap.</summary>
    public float MapScale { get; init; } = 0.5f;
}
