using Overtake.Platform.Core;

namespace Overtake.Game.Foundation;

/// <summary>The root whose object, and everything under it, outlives scene loads.</summary>
public sealed class AllManagersDontDestroys : Behaviour
{
    protected internal override void Awake() => DontDestroyOnLoad(GameObject);
}
