using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Platform.Core;

namespace Overtake.Sandbox.Scenes;

/// <summary>Turns its object slowly about Y, so consecutive frames of the demo differ.</summary>
public sealed class DemoTurntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 25f;

    protected override void Update() =>
        Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
