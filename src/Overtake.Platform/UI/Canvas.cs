using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>
/// Root of a UI tree, laid out at a reference size (1920×1080) and scaled to the screen. Canvases draw in
/// ascending <see cref="SortOrder"/>; within a canvas later siblings draw on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int screenWidth = 1920;
    private static int screenHeight = 1080;

    /// <summary>Screen size in pixels; the window host sets it every frame (headless stays 1920×1080).</summary>
    public static int ScreenWidth
    {
        get => screenWidth;
        set => screenWidth = Math.Max(1, value);
    }

    public static int ScreenHeight
    {
        get => screenHeight;
        set => screenHeight = Math.Max(1, value);
    }

    public static void SetScreenSize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales with the width, 1 with the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    internal int registration;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = screenWidth / MathF.Max(1f, ReferenceResolution.X);
            float h = screenHeight / MathF.Max(1f, ReferenceResolution.Y);
            float m = Mathf.Clamp01(MatchWidthOrHeight);
            return MathF.Pow(2f, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), m));
        }
    }

    /// <summary>The screen in pixels, lower-left origin.</summary>
    public static Rect ScreenRect => new(0f, 0f, screenWidth, screenHeight);

    /// <summary>Nested canvases draw as part of the outer one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected internal override void OnEnable() => Engine.Service<EventSystem>().Register(this);

    protected internal override void OnDisable() => Engine.ExistingService<EventSystem>()?.Unregister(this);
}
