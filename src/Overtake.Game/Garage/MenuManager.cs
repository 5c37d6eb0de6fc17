using Overtake.Game.Foundation;
using Overtake.Platform.Core;

namespace Overtake.Game.Garage;

/// <summary>Sends the player through the boot scene when the menu scene was opened without it.</summary>
public sealed class MenuManager : Behaviour
{
    protected override void Awake()
    {
        if (!Alive(CarsManager.instance))
        {
            SceneLoader.LoadScene(0);
        }
    }
}
