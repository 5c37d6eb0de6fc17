using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>One score panel of the HUD: its opacity, its animated rectangle, its label and its value.</summary>
[Serializable]
public sealed class ScoreUI
{
    public CanvasGroup alpha = null!;
    public RectTransform goUI = null!;
    public Label textName = null!;
    public Label textScore = null!;
}
