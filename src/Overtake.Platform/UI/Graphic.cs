using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>Something a canvas draws in its rectangle; a raycast target catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer presses (even when fully transparent, as panels that only block input need).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier of the selectable that targets this graphic (normal, hover, pressed, disabled).</summary>
    internal Color stateTint = Color.White;

    /// <summary>Alpha of a toggle's check mark (0 while the toggle is off).</summary>
    internal float toggleAlpha = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}
