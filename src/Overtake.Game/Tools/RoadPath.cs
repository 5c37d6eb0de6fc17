using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Game.Tools;

/// <summary>A road object's path: world points in driving order, which the road mesh builder can follow.</summary>
public sealed class RoadPath : Component
{
    public List<Vector3> points = new();
}
