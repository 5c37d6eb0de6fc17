using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>One result row of the game-over panel: its points and its label with the measured value.</summary>
[Serializable]
public sealed class UI_item_gameOver
{
    public Label firstText = null!;
    public Label secondText = null!;
}
