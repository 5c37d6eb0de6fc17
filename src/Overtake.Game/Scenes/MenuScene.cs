/*
 * Sets up the menu's camera, light, floor and canvas, and keeps its two figures current. Build
 * creates the balance and distance labels empty and hands them to a MenuBalanceLabels component on
 * the canvas, which fills them from MoneySystem and GameStats. That component writes both texts
 * when it starts and again on each money change while it is enabled. The settings window is built
 * along with the menu and is then only shown or hidden.
 */
using System.Globalization;
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes;

/// <summary>Build index 1, "Menu": for now a showroom backdrop with the balance and the distance driven.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.32f, 0.34f, 0.4f);
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 2.6f, -9.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        Camera cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.09f, 0.1f, 0.13f);
        SceneLook.AddSun(new Color(1f, 0.96f, 0.9f), 1.1f, 50f, 30f);
        SceneLook.AddVolume();

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().SharedMesh = Primitives.Cylinder(3.6f, 0.12f, 48);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Floor")
        {
            Color = new Color(0.22f, 0.23f, 0.26f),
        };

        Canvas canvas = UiFactory.Canvas("MenuCanvas");
        Label title = UiFactory.Label(canvas.Transform, "Title", "OVERTAKE", 96f, TextAnchor.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(900f, 120f), new Vector2(500f, -110f));
        Label balance = UiFactory.Label(canvas.Transform, "Balance", string.Empty, 48f, TextAnchor.MiddleRight);
        balance.Color = new Color(1f, 0.82f, 0.25f);
        balance.RectTransform.Place(new Vector2(1f, 1f), new Vector2(700f, 70f), new Vector2(-400f, -80f));
        Label distance = UiFactory.Label(canvas.Transform, "Distance", string.Empty, 36f, TextAnchor.MiddleRight);
        distance.Color = new Color(0.75f, 0.8f, 0.88f);
        distance.RectTransform.Place(new Vector2(1f, 1f), new Vector2(700f, 60f), new Vector2(-400f, -150f));
        // The labels can be assigned only after AddComponent returns, so Refresh has to cope with
        // null fields.
        var labels = canvas.GameObject.AddComponent<MenuBalanceLabels>();
        labels.balance = balance;
        labels.distance = distance;

        Button settingsButton = UiFactory.Button(canvas.Transform, "SettingsButton", "Settings", 34f);
        settingsButton.RectTransform.Place(new Vector2(0f, 0f), new Vector2(260f, 72f), new Vector2(190f, 90f));
        SettingsWindow settings = SettingsScreenBuilder.Build(canvas.Transform, out Button close);
        GameObject panel = settings.GameObject;
        // Only hidden, not destroyed, so each opening shows the same window instance.
        panel.SetActive(false);
        settingsButton.OnClick.AddListener(() => panel.SetActive(true));
        close.OnClick.AddListener(() => panel.SetActive(false));
    }
}

/// <summary>Keeps the balance and distance labels current (the balance follows the money store's event).</summary>
public sealed class MenuBalanceLabels : Behaviour
{
    public Label? balance;
    public Label? distance;

    protected override void OnEnable()
    {
        if (MoneySystem.instance != null)
        {
            MoneySystem.instance.e_ChangeAmountEvent += Refresh;
        }
    }

    /// <summary>
    /// The event reports later changes only, so the first texts come from here.
    /// </summary>
    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        // Mirrors OnEnable; without it the store would go on calling a disabled component, and
        // each re-enable would add one more call.
        if (MoneySystem.instance != null)
        {
            MoneySystem.instance.e_ChangeAmountEvent -= Refresh;
        }
    }

    /// <summary>
    /// The distance has no event of its own here, so it is read again only when this runs.
    /// </summary>
    public void Refresh()
    {
        if (balance != null)
        {
            int money = MoneySystem.instance?.GetBalance() ?? 0;
            // Invariant grouping puts in commas, which become spaces: 1234567 reads "1 234 567"
            // under any system culture. A missing store shows 0.
            balance.Text = money.ToString("N0", CultureInfo.InvariantCulture).Replace(',', ' ');
        }

        if (distance != null)
        {
            float km = GameStats.instance?.GetStats(StatsCategory.distance) ?? 0f;
            // 12.5 reads "12.50 km", with a point in any culture; missing statistics give "0.00
            // km".
            distance.Text = km.ToString("0.00", CultureInfo.InvariantCulture) + " km";
        }
    }
}
