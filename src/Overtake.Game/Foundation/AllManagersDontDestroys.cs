using Overtake.Platform.Core;

namespace Overtake.Game.Foundation;

/// <summary>The root whose object, and everything under it, outlives scene loads.</summary>
public sealed class AllManagersDontDestroys : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
