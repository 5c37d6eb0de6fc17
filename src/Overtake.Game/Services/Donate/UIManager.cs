using Overtake.Platform.UI;

namespace Overtake.Game.Services.Donate;

/// <summary>The donate window's parts the shop fills: a status line and the row template.</summary>
[Serializable]
public sealed class UIManager
{
    public Label? status;
    public item_donate_UI? sample_item;
}
