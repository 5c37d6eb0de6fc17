using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tools;

/// <summary>Copies the positions of marker meshes into a road object's path. An authoring tool.</summary>
public sealed class RoadGenerated : Behaviour
{
    public RoadPath? road;

    /// <summary>Object whose children (and itself) carry the marker meshes.</summary>
    public GameObject? points;

    public bool REVERSE;

    /// <summary>The "GenWayPoints" command: appends the active markers' positions, in hierarchy order or reversed.</summary>
    public void SetPoints()
    {
        if (road == null || points == null)
        {
            Log.Error("RoadGenerated: road and points must both be assigned");
            return;
        }

        List<MeshRenderer> markers = points.GetComponentsInChildren<MeshRenderer>();
        if (REVERSE)
        {
            markers.Reverse();
        }

        foreach (MeshRenderer marker in markers)
        {
            road.points.Add(marker.Transform.Position);
        }
    }
}
