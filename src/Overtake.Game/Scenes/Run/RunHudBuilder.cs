/*
 * Creates the whole run HUD on one canvas and wires it to a UI_Game component there. Build makes
 * UI_Game first, because the helpers either fill its fields directly or return a part that Build
 * stores in it, and the pause toggles call back into it. Much of the HUD starts out of sight:
 * score panels are transparent, while the message, pause panel and game-over panel are inactive.
 * Apart from the control toggles, no listeners are attached here; the pause and game-over buttons
 * are handed over through the objects that PausePanel and GameOver return.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Run;

/// <summary>
/// Builds the HUD of a run into the scene being built: score and combo panels, damage bar, the three layouts
/// of on-screen controls, the message line, the pause panel with the control toggles and the game-over
/// panel. Map scenes call <see cref="Build"/> once.
/// </summary>
public static class RunHudBuilder
{
    /// <summary>
    /// Height of the three score panels, also given to UI_Game as heightScore, so both sides work
    /// with the same number.
    /// </summary>
    public const float PanelHeight = 90f;

    private static readonly Color PanelBack = new(0.05f, 0.07f, 0.1f, 0.75f);
    private static readonly Color Orange = new(1f, 0.62f, 0f);
    // Dark glass: the white captions stay readable over lane lines, headlights and a bright sky.
    private static readonly Color ControlColor = new(0.05f, 0.07f, 0.1f, 0.45f);
    /// <summary>
    /// Anchor in fractions of the parent: middle of the width, top edge. Offsets used with it
    /// therefore have a negative y to go down.
    /// </summary>
    private static readonly Vector2 TopCenter = new(0.5f, 1f);

    /// <summary>
    /// Returns the component through which the run reaches the parts of the HUD it has to change.
    /// </summary>
    public static UI_Game Build()
    {
        Canvas canvas = UiFactory.Canvas("HUD", 10);
        Transform root = canvas.Transform;
        UI_Game hud = canvas.GameObject.AddComponent<UI_Game>();
        hud.heightScore = PanelHeight;

        // The score sits below the banner slot at the top centre.
        hud.sumScore = ScorePanel(root, "Score", "SCORE", new Vector2(600f, PanelHeight), new Vector2(0f, -140f), 0f);
        // Both combo panels sit 105 below the score panel; with a height of 90 that leaves a gap
        // of 15. Changing PanelHeight needs these offsets moved as well.
        hud.overtakingPanel = ScorePanel(root, "OvertakeCombo", "OVERTAKE", new Vector2(100f, PanelHeight), new Vector2(-190f, -245f), 0f);
        hud.highSpeed = ScorePanel(root, "HighSpeedCombo", "HIGH SPEED", new Vector2(350f, PanelHeight), new Vector2(190f, -245f), 0f);
        hud.hp_car = DamageBar(root);
        BuildControls(root, hud);

        Label message = UiFactory.Label(root, "Message", string.Empty, 38f, TextAnchor.MiddleCenter);
        message.RectTransform.Place(TopCenter, new Vector2(1400f, 60f), new Vector2(0f, -240f));
        // Inactive and empty until something sets a text and activates the object.
        message.GameObject.SetActive(false);
        hud.message = message;

        Button pauseButton = UiFactory.Button(root, "PauseButton", "II", 40f);
        pauseButton.RectTransform.Place(new Vector2(1f, 1f), new Vector2(96f, 96f), new Vector2(-30f, -30f));
        // The pause button lives outside the panel, since the panel starts inactive and would hide
        // a button placed inside it.
        hud.pause = PausePanel(root, hud, pauseButton);
        hud.gameOver = GameOver(root);
        return hud;
    }

    /// <summary>
    /// Makes one panel with its title at the top and its value at the bottom of the same rectangle.
    /// Its visibility is the alpha of the CanvasGroup, which covers title and value together, so
    /// the object stays active even when nothing shows.
    /// </summary>
    private static ScoreUI ScorePanel(Transform parent, string name, string title, Vector2 size, Vector2 position, float alpha)
    {
        Image back = UiFactory.Image(parent, name, PanelBack);
        back.RectTransform.Place(TopCenter, size, position);
        back.RaycastTarget = false;
        CanvasGroup group = back.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        // The panel stays active while transparent, so it must not catch touches meant for what
        // lies behind it.
        group.BlocksRaycasts = false;
        Label label = UiFactory.Label(back.Transform, "Name", title, 22f, TextAnchor.UpperCenter);
        label.Color = new Color(0.75f, 0.8f, 0.86f);
        label.RectTransform.Stretch(6f);
        Label value = UiFactory.Label(back.Transform, "Value", string.Empty, 44f, TextAnchor.LowerCenter);
        value.RectTransform.Stretch(6f);

        // Scores and multipliers are written into the label's buffer while driving; sized now, that never allocates.
        value.EnsureTextCapacity(KP_PlayerHandler.ScoreTextLength);
        return new ScoreUI { alpha = group, goUI = back.RectTransform, textName = label, textScore = value };
    }

    /// <summary>
    /// Returns the fill, not the background, because the fill amount is what shows the damage. It
    /// starts at 0, an empty bar; 0.25 would cover a quarter of the width.
    /// </summary>
    private static Image DamageBar(Transform parent)
    {
        Image back = UiFactory.Image(parent, "Damage", PanelBack);
        back.RectTransform.Place(new Vector2(0f, 1f), new Vector2(420f, 34f), new Vector2(30f, -40f));
        back.RaycastTarget = false;
        Image fill = UiFactory.Image(back.Transform, "hp_car", new Color(1f, 1f, 0f, 1f));
        fill.RectTransform.Stretch(4f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Creates the controls of all the layouts at once and leaves them active. UI_Game receives the
    /// objects that differ between layouts, so a layout is chosen by switching those on or off, not
    /// by building again.
    /// </summary>
    private static void BuildControls(Transform parent, UI_Game hud)
    {
        hud.gas = HoldButton(parent, "Gas", "GAS", "Gas", new Vector2(1f, 0f), new Vector2(220f, 300f), new Vector2(-40f, 40f));
        // Offset 250 from the gas pedal; both are 220 wide, which leaves 30 between them.
        hud.brake = HoldButton(parent, "Brake", "BRAKE", "Brake", new Vector2(1f, 0f), new Vector2(220f, 200f), new Vector2(-290f, 40f));
        // Feeds the same "Brake" input as the right-hand one. It shares the bottom-left corner
        // with the steering buttons and the wheel, so it would overlap them if shown together.
        hud.brakeLeft = HoldButton(parent, "BrakeLeft", "BRAKE", "Brake", new Vector2(0f, 0f), new Vector2(260f, 220f), new Vector2(40f, 40f));

        // Headlights while held, above the brake in every control mode.
        HoldButton(parent, "Light", "LIGHT", "Light", new Vector2(1f, 0f), new Vector2(220f, 80f), new Vector2(-290f, 260f));

        // A common parent lets both steering buttons be switched as one object.
        RectTransform buttons = UiFactory.Rect(parent, "SteeringButtons");
        buttons.Place(new Vector2(0f, 0f), new Vector2(500f, 220f), new Vector2(40f, 40f));
        HoldButton(buttons.Transform, "Left", "<", "Left", new Vector2(0f, 0f), new Vector2(220f, 220f), Vector2.Zero);
        HoldButton(buttons.Transform, "Right", ">", "Right", new Vector2(1f, 0f), new Vector2(220f, 220f), Vector2.Zero);
        hud.seteeringButton = buttons.GameObject;

        // The wheel is two halves: pressing its left or right side steers that way.
        Image wheel = UiFactory.Image(parent, "SteeringWheel", ControlColor);
        wheel.RectTransform.Place(new Vector2(0f, 0f), new Vector2(340f, 340f), new Vector2(40f, 40f));
        // The background takes no touches; the two halves, each 170 of the 340 width, receive
        // them.
        wheel.RaycastTarget = false;
        HoldButton(wheel.Transform, "WheelLeft", "◄", "Left", new Vector2(0f, 0.5f), new Vector2(170f, 340f), Vector2.Zero);
        HoldButton(wheel.Transform, "WheelRight", "►", "Right", new Vector2(1f, 0.5f), new Vector2(170f, 340f), Vector2.Zero);
        hud.wheelSteering = wheel.GameObject;
    }

    /// <summary>
    /// The object name and the input name are separate, so several objects can drive one input:
    /// "Left" and "WheelLeft" both report "Left". The returned object is what a layout shows or
    /// hides.
    /// </summary>
    private static GameObject HoldButton(Transform parent, string name, string text, string input, Vector2 anchor, Vector2 size, Vector2 position)
    {
        Image img = UiFactory.Image(parent, name, ControlColor);
        img.RectTransform.Place(anchor, size, position);
        img.GameObject.AddComponent<OnScreenButton>().ButtonName = input;
        Label label = UiFactory.Label(img.Transform, "Text", text, 40f, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        return img.GameObject;
    }

    /// <summary>
    /// Builds the panel under a full-screen dim image, so activating that one object shows
    /// everything. The hud is needed only for the toggle callbacks.
    /// </summary>
    private static UI_paused_menu PausePanel(Transform parent, UI_Game hud, Button pauseButton)
    {
        Image dim = UiFactory.Image(parent, "PausePanel", new Color(0f, 0f, 0f, 0.6f));
        dim.RectTransform.Stretch();
        CanvasGroup group = dim.GameObject.AddComponent<CanvasGroup>();
        Image box = UiFactory.Image(dim.Transform, "Box", UiFactory.PanelColor);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 680f), Vector2.Zero);
        Transform b = box.Transform;
        Label title = UiFactory.Label(b, "Title", "PAUSE", 56f, TextAnchor.MiddleCenter);
        title.RectTransform.Place(TopCenter, new Vector2(700f, 90f), new Vector2(0f, -20f));

        GameObject groupGo = new("ControlToggles", b);
        groupGo.AddComponent<RectTransform>().Place(TopCenter, new Vector2(600f, 190f), new Vector2(0f, -130f));
        ToggleGroup toggleGroup = groupGo.AddComponent<ToggleGroup>();
        // The order matters: it sets the positions in TooglesControllType, with 0 for buttons, 1
        // for the wheel and 2 for tilt.
        string[] modes = { "Steering buttons", "Steering wheel", "Tilt steering" };
        for (int i = 0; i < modes.Length; i++)
        {
            Toggle t = UiFactory.Toggle(groupGo.Transform, "Control" + i, modes[i], toggleGroup);
            // Steps of 62 with a height of 54 leave gaps of 8; three toggles span 2 * 62 + 54 =
            // 178 of the group's 190.
            t.RectTransform.Place(TopCenter, new Vector2(420f, 54f), new Vector2(0f, -62f * i));
            t.OnValueChanged.AddListener(on =>
            {
                // The event also fires when a toggle goes off, so only the one being switched on
                // reports the change.
                if (on)
                {
                    hud.ChangeControllPaused();
                }
            });
            hud.TooglesControllType.Add(t);
        }

        var menu = new UI_paused_menu
        {
            go = dim.GameObject,
            group_panel = group,
            paused_button = pauseButton,
            back_panel = MenuButton(b, "Back", "Continue", -360f),
            back_to_spawn = MenuButton(b, "BackToSpawn", "Back to start", -460f),
            back_to_garage = MenuButton(b, "BackToGarage", "Garage", -560f),
        };
        var players = new GameObject("players_list", b);
        players.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(700f, 80f), new Vector2(0f, 20f));
        menu.players_list = players;
        dim.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The y offset counts down from the top of the box; callers use steps of 100, which leaves 24
    /// between buttons 76 high.
    /// </summary>
    private static Button MenuButton(Transform parent, string name, string text, float y)
    {
        Button button = UiFactory.Button(parent, name, text, 34f);
        button.RectTransform.Place(TopCenter, new Vector2(420f, 76f), new Vector2(0f, y));
        return button;
    }

    /// <summary>
    /// Hidden in two ways: the object is inactive, and its group has alpha 0 and takes no input.
    /// Showing it takes activating the object as well as raising Alpha and setting Interactable.
    /// </summary>
    private static GameOverPanel GameOver(Transform parent)
    {
        Image dim = UiFactory.Image(parent, "GameOverPanel", new Color(0f, 0f, 0f, 0.55f));
        dim.RectTransform.Stretch();
        CanvasGroup group = dim.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        Image box = UiFactory.Image(dim.Transform, "Box", UiFactory.PanelColor);
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1100f, 820f), Vector2.Zero);
        Transform b = box.Transform;
        Label title = UiFactory.Label(b, "Title", "RUN OVER", 60f, TextAnchor.MiddleCenter);
        title.RectTransform.Place(TopCenter, new Vector2(1000f, 90f), new Vector2(0f, -20f));

        var panel = new GameOverPanel
        {
            panelGroup = group,
            distance = Row(b, "Distance", 0),
            overtaking = Row(b, "Overtaking", 1),
            highspeed = Row(b, "HighSpeed", 2),
            sumCombo = Row(b, "Combo", 3),
        };

        // Stands 100 below the last row, whose offset is -400; a fifth row would land at -480 and
        // run into it.
        panel.sumMoney = UiFactory.Label(b, "SumMoney", "0", 56f, TextAnchor.MiddleCenter);
        panel.sumMoney.Color = new Color(1f, 0.87f, 0f);
        panel.sumMoney.RectTransform.Place(TopCenter, new Vector2(900f, 80f), new Vector2(0f, -500f));
        panel.sumMoneyX = UiFactory.Label(b, "SumMoneyX", string.Empty, 34f, TextAnchor.MiddleCenter);
        panel.sumMoneyX.RectTransform.Place(TopCenter, new Vector2(900f, 50f), new Vector2(0f, -575f));

        Label noInternet = UiFactory.Label(b, "NotInternet", "No internet: a third is paid", 28f, TextAnchor.MiddleCenter);
        noInternet.Color = new Color(1f, 0.35f, 0.3f);
        noInternet.RectTransform.Place(TopCenter, new Vector2(900f, 40f), new Vector2(0f, -110f));
        // Inactive by default, like the record label below, so each appears only when its object
        // is switched on.
        noInternet.GameObject.SetActive(false);
        panel.notInternet = noInternet.GameObject;

        Label record = UiFactory.Label(b, "Record", "NEW RECORD", 28f, TextAnchor.MiddleCenter);
        record.Color = Orange;
        record.RectTransform.Place(new Vector2(1f, 1f), new Vector2(260f, 40f), new Vector2(-20f, -30f));
        record.GameObject.SetActive(false);
        panel.record = record.GameObject;

        // The visible buttons are 300 apart and 240 wide, leaving 60 between them.
        panel.xTWO_watch_ads = PanelButton(b, "DoubleMoney", "x2 money", -300f);
        panel.restart = PanelButton(b, "Restart", "Restart", 0f);
        panel.exitMenu = PanelButton(b, "ExitMenu", "Garage", 300f);

        // Nothing binds it in a run; kept hidden in the row.
        panel.continuePoint = PanelButton(b, "Continue", "Continue", 0f);
        // It has the same x of 0 as Restart, so showing both would put one on top of the other.
        panel.continuePoint.GameObject.SetActive(false);

        dim.GameObject.SetActive(false);
        return panel;
    }

    private static UI_item_gameOver Row(Transform parent, string name, int index)
    {
        RectTransform row = UiFactory.Rect(parent, name);
        row.Place(TopCenter, new Vector2(900f, 70f), new Vector2(0f, -160f - (80f * index)));
        Label label = UiFactory.Label(row.Transform, "Label", string.Empty, 36f, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch();
        Label points = UiFactory.Label(row.Transform, "Points", "0", 40f, TextAnchor.MiddleRight);
        points.Color = Orange;
        points.RectTransform.Stretch();
        // firstText is the number on the right and secondText the caption on the left, the reverse
        // of the reading order.
        return new UI_item_gameOver { firstText = points, secondText = label };
    }

    /// <summary>
    /// The x offset counts from the middle of the box's bottom edge, negative to the left.
    /// </summary>
    private static Button PanelButton(Transform parent, string name, string text, float x)
    {
        Button button = UiFactory.Button(parent, name, text, 32f);
        button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240f, 84f), new Vector2(x, 40f));
        return button;
    }
}
