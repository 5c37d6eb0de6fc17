using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>The game-over panel's parts.</summary>
[Serializable]
public partial class GameOverPanel
{
    /// <summary>Shown when the internet check failed (the payout was a third).</summary>
    public GameObject? notInternet;
    public GameObject? record;
    public Button? xTWO_watch_ads;
    public Button? exitMenu;
    public Button? continuePoint;
    public Button? restart;
    public CanvasGroup panelGroup = null!;
    public Label sumMoney = null!;
    public Label sumMoneyX = null!;
    public UI_item_gameOver distance = new();
    public UI_item_gameOver overtaking = new();
    public UI_item_gameOver highspeed = new();
    public UI_item_gameOver sumCombo = new();
}
