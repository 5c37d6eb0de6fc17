using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Driving;

/// <summary>The run HUD: the parts the game-scene manager reaches (message line, pause and game-over panels).</summary>
public partial class UI_Game : Behaviour
{
    public static UI_Game? instance;

    public GameOverPanel gameOver = new();
    public UI_paused_menu pause = new();
    public Label? message;

    /// <summary>Seconds the message line stays.</summary>
    public float timerMes;

    protected override void Awake() => instance = this;

    protected override void FixedUpdate()
    {
        timerMes -= Time.DeltaTime;
        if (timerMes < 0f && message != null && message.GameObject.ActiveSelf)
        {
            message.GameObject.SetActive(false);
            message.Text = string.Empty;
        }
    }

    /// <summary>Shows a line for 7 s; a new one replaces it and restarts the time.</summary>
    public void ShowMessage(string message_text)
    {
        if (message != null)
        {
            message.Text = message_text;
            message.GameObject.SetActive(true);
        }

        timerMes = 7f;
    }

    public void ClosePausedPanel() => pause.go?.SetActive(false);
}
