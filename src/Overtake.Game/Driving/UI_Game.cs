using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Persistence;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>
/// The run HUD: score and combo panels, damage bar, on-screen controls in three layouts, a message line
/// that hides itself after 7 s, the pause panel and the game-over panel. The player's car writes the values.
/// </summary>
public partial class UI_Game : Behaviour
{
    /// <summary>Stored control mode, shared with the settings screen.</summary>
    public const string ControlKey = Foundation.SettingKeys.Control;

    public const float MessageSeconds = 7f;

    public static UI_Game? instance;

    public float heightScore = 90f;
    public ScoreUI sumScore = new();
    public ScoreUI overtakingPanel = new();
    public ScoreUI highSpeed = new();
    public GameOverPanel gameOver = new();
    public UI_paused_menu pause = new();

    /// <summary>Damage bar, filled 0..1.</summary>
    public Image hp_car = null!;

    public GameObject? gas;
    public GameObject? brake;
    public GameObject? brakeLeft;
    public GameObject? wheelSteering;
    public GameObject? seteeringButton;
    public Label? message;

    /// <summary>One toggle per control mode, in mode order.</summary>
    public List<Toggle> TooglesControllType = new();

    /// <summary>Seconds the message line stays; keeps counting below 0 while nothing is shown.</summary>
    public float timerMes;

    protected override void Awake()
    {
        instance = this;
        int mode = Storage.GetInt(ControlKey, 0);
        ChangeControll(mode);
        if (mode >= 0 && mode < TooglesControllType.Count)
        {
            // Marking only: the stored mode is already applied.
            TooglesControllType[mode].SetIsOnWithoutNotify(true);
        }
    }

    protected override void Start()
    {
        sumScore.alpha?.FadeTo(1f, 1f);
        pause.paused_button?.OnClick.AddListener(OpenPausedPanel);
        pause.back_panel?.OnClick.AddListener(ClosePausedPanel);
    }

    /// <summary>The keyboard's or gamepad's "Pause" presses the HUD's pause button, or the panel's back button while it is open.</summary>
    protected override void Update()
    {
        // At game over the run is finished: nothing to pause, and the panel would open behind the results.
        if (Input.GetButtonDown("Pause") && gameOver.panelGroup is not { GameObject.ActiveSelf: true })
        {
            (pause.go is { ActiveSelf: true } ? pause.back_panel : pause.paused_button)?.Press();
        }
    }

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

        timerMes = MessageSeconds;
    }

    /// <summary>Covers the HUD only: the run's time and physics go on.</summary>
    public void OpenPausedPanel()
    {
        if (pause.group_panel != null)
        {
            pause.group_panel.Alpha = 0f;
            pause.group_panel.FadeTo(1f, 0.3f);
        }

        pause.go?.SetActive(true);
    }

    public void ClosePausedPanel() => pause.go?.SetActive(false);

    /// <summary>0: steering buttons and brake; 1: steering wheel and brake; any other: brake on the left and tilt steering.</summary>
    public void ChangeControll(int type)
    {
        gas?.SetActive(true);
        brake?.SetActive(false);
        brakeLeft?.SetActive(false);
        wheelSteering?.SetActive(false);
        seteeringButton?.SetActive(false);
        VehicleSettings.Instance.UseTiltSteering = false;
        switch (type)
        {
            case 0:
                seteeringButton?.SetActive(true);
                brake?.SetActive(true);
                break;
            case 1:
                wheelSteering?.SetActive(true);
                brake?.SetActive(true);
                break;
            default:
                brakeLeft?.SetActive(true);
                VehicleSettings.Instance.UseTiltSteering = true;
                break;
        }
    }

    /// <summary>Stores and applies the mode of the toggle that is on; with several on, the last wins.</summary>
    public void ChangeControllPaused()
    {
        for (int i = 0; i < TooglesControllType.Count; i++)
        {
            if (TooglesControllType[i].IsOn)
            {
                Storage.SetInt(ControlKey, i);
                Storage.Save();
                ChangeControll(i);
            }
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
