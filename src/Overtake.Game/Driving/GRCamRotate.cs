using Overtake.Platform.Core;

namespace Overtake.Game.Driving;

/// <summary>Turns its object slowly about its own vertical axis.</summary>
public sealed class GRCamRotate : Behaviour
{
    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, 0.3f, 0f));
}
