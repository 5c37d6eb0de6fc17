using Overtake.Platform.Core;

namespace Overtake.Game.Tools;

/// <summary>An empty component left in the authors' scenes; it does nothing.</summary>
public sealed class NewBehaviourScript : Behaviour
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
