using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>The game-over panel's parts.</summary>
[Serializable]
public partial class GameOverPanel
{
    public Button? exitMenu;
    public Button? restart;
}
