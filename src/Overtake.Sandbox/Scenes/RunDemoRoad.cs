using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Splines;

namespace Overtake.Sandbox.Scenes;

/// <summary>Marks the run demo's road so its drivers find it.</summary>
public sealed class RunDemoRoad : Component
{
    public SplineContainer? Road;
}
