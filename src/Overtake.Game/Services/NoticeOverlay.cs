using System.Numerics;
using Overtake.Platform.Ads;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Services;

/// <summary>
/// A notice above every scene, for what the player must know whatever screen is up: progress that cannot be
/// saved (once a session: the game keeps running and the store tries again at the next change) and a map
/// that could not be built (the game has gone back to the garage).
/// </summary>
public sealed class NoticeOverlay : Behaviour
{
    /// <summary>Above the purchase dialog: the notice is about what was just bought too.</summary>
    public const int SortOrder = 1200;

    private readonly object gate = new();
    private string? pending;
    private bool saveNoticeShown;
    private RectTransform backdrop = null!;

    public static NoticeOverlay? instance;

    public Canvas Canvas { get; private set; } = null!;

    public Label TextLabel { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    public bool IsShown => backdrop.GameObject.ActiveSelf;

    public static NoticeOverlay Create(Transform parent)
    {
        var go = new GameObject("NoticeOverlay", parent);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        NoticeOverlay overlay = go.AddComponent<NoticeOverlay>();
        overlay.Canvas = canvas;
        overlay.Build(go.Transform);
        return overlay;
    }

    /// <summary>The text of the one-time notice of a failed save.</summary>
    public static string SaveFailedText(string path, string reason) =>
        $"Your progress cannot be saved to {path} ({reason}). The game keeps running and tries again at the next change.";

    /// <summary>Shows a notice at the next frame (any thread may call); a later one replaces a notice on show.</summary>
    public void Show(string text)
    {
        lock (gate)
        {
            pending = text;
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        Storage.SaveFailed += OnSaveFailed;
        SceneLoader.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        Storage.SaveFailed -= OnSaveFailed;
        SceneLoader.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);

    protected override void Update()
    {
        string? text;
        lock (gate)
        {
            text = pending;
            pending = null;
        }

        if (text != null)
        {
            TextLabel.Text = text;
            backdrop.GameObject.SetActive(true);
        }
    }

    private void OnSaveFailed(string path, string reason)
    {
        lock (gate)
        {
            if (saveNoticeShown)
            {
                return;
            }

            saveNoticeShown = true;
        }

        Show(SaveFailedText(path, reason));
    }

    /// <summary>A map that failed to build would leave the player in a run without a road or a car.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildError == null || !Scenes.Run.MapScene.IsMapScene(scene.Name) || SceneLoader.Find(1) == null)
        {
            return;
        }

        Log.Error($"Map {scene.Name} could not be built ({scene.BuildError}); back to the garage.");
        Show($"The map {scene.Name} could not be built ({scene.BuildError}). You are back in the garage.");
        SceneLoader.LoadScene(1);
    }

    private void Build(Transform parent)
    {
        Image back = UiFactory.Image(parent, "Notice", new Color(0f, 0f, 0f, 0.6f));
        backdrop = back.RectTransform;
        backdrop.Stretch();
        Image box = UiFactory.Image(backdrop.Transform, "Panel", new Color(0.11f, 0.12f, 0.16f));
        box.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 420f), Vector2.Zero);
        Image edge = UiFactory.Image(box.Transform, "Edge", OverlayArt.Orange);
        edge.RaycastTarget = false;
        edge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900f, 8f), Vector2.Zero);
        TextLabel = UiFactory.Label(box.Transform, "Text", string.Empty, 34f, TextAnchor.MiddleCenter);
        TextLabel.WrapText = true;

        // Paths and reasons are shown as they are, never read as mark-up.
        TextLabel.RichTextEnabled = false;
        TextLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820f, 260f), new Vector2(0f, -30f));
        CloseButton = UiFactory.Button(box.Transform, "Close", "OK", 36f);
        CloseButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(240f, 80f), new Vector2(0f, 30f));
        CloseButton.OnClick.AddListener(() => backdrop.GameObject.SetActive(false));
        back.GameObject.SetActive(false);
    }
}
