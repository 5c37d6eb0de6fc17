using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.UI;

/// <summary>
/// A colour picker: a saturation/value square for the current hue on the left and a hue bar on the right.
/// Setting <see cref="Color"/> or picking raises <see cref="OnColorChanged"/> when the colour changes.
/// </summary>
public sealed class ColorPicker : Graphic, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private const int SquareTextureSize = 32;
    private static Texture2D? hueTexture;
    private UiEvent<Color> onColorChanged = new();
    private Texture2D? squareTexture;
    private float squareHue = -1f;
    private float hue;
    private float saturation;
    private float value = 1f;
    private float alpha = 1f;
    private bool draggingHue;

    public UiEvent<Color> OnColorChanged => onColorChanged;

    /// <summary>The current colour (its alpha is kept as set).</summary>
    public Color CurrentColor
    {
        get
        {
            Color c = Color.HSVToRGB(hue, saturation, value);
            c.a = alpha;
            return c;
        }

        set
        {
            Color before = CurrentColor;
            Color.RGBToHSV(value, out float h, out float s, out float v);

            // Grey and black have no hue of their own: keep the bar where it was.
            if (s > 1e-4f && v > 1e-4f)
            {
                hue = h;
            }

            if (v > 1e-4f)
            {
                saturation = s;
            }

            this.value = v;
            alpha = value.a;
            Changed(before);
        }
    }

    /// <summary>The picked colour, as <see cref="CurrentColor"/> (the picker draws untinted).</summary>
    public new Color Color
    {
        get => CurrentColor;
        set => CurrentColor = value;
    }

    public float Hue => hue;

    public float Saturation => saturation;

    public float ValueBrightness => value;

    /// <summary>Fraction of the width the hue bar takes.</summary>
    public float HueBarFraction { get; set; } = 0.12f;

    /// <summary>The square's image for the current hue, redrawn when the hue changes.</summary>
    public Texture2D SquareTexture
    {
        get
        {
            squareTexture ??= new Texture2D(SquareTextureSize, SquareTextureSize, "ColorPickerSquare");
            if (squareHue != hue)
            {
                squareHue = hue;
                FillSquare(squareTexture, hue);
            }

            return squareTexture;
        }
    }

    /// <summary>The hue bar's image: red at the bottom through the hues to red at the top.</summary>
    public static Texture2D HueTexture => hueTexture ??= MakeHueTexture();

    /// <summary>The square and the bar within a rectangle (screen pixels).</summary>
    public (Rect Square, Rect HueBar) Areas(Rect r)
    {
        float bar = r.Width * HueBarFraction;
        float gap = bar * 0.3f;
        return (new Rect(r.X, r.Y, r.Width - bar - gap, r.Height), new Rect(r.XMax - bar, r.Y, bar, r.Height));
    }

    public void SetHsv(float h, float s, float v)
    {
        Color before = CurrentColor;
        hue = Mathf.Clamp01(h);
        saturation = Mathf.Clamp01(s);
        value = Mathf.Clamp01(v);
        Changed(before);
    }

    public void OnPointerDown(PointerEventData e)
    {
        var (square, bar) = Areas(RectTransform.ScreenRect);
        draggingHue = e.Position.X >= bar.X - ((bar.X - square.XMax) * 0.5f);
        Pick(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e) => Pick(e.Position);

    protected internal override void OnCloned(Component source)
    {
        onColorChanged = onColorChanged.Copy();
        squareTexture = null;
        squareHue = -1f;
    }

    private void Pick(Vector2 p)
    {
        var (square, bar) = Areas(RectTransform.ScreenRect);
        if (draggingHue)
        {
            SetHsv((p.Y - bar.Y) / MathF.Max(1f, bar.Height), saturation, value);
        }
        else
        {
            SetHsv(hue, (p.X - square.X) / MathF.Max(1f, square.Width), (p.Y - square.Y) / MathF.Max(1f, square.Height));
        }
    }

    private void Changed(Color before)
    {
        Color now = CurrentColor;
        if (now != before)
        {
            onColorChanged.Invoke(now);
        }
    }

    private static void FillSquare(Texture2D t, float h)
    {
        int n = t.Width;
        for (int y = 0; y < n; y++)
        {
            // Texture rows run from the top: the top row is full value.
            float v = 1f - (y / (float)(n - 1));
            for (int x = 0; x < n; x++)
            {
                t.SetPixel(x, y, Color.HSVToRGB(h, x / (float)(n - 1), v));
            }
        }

        t.Apply();
    }

    private static Texture2D MakeHueTexture()
    {
        var t = new Texture2D(4, 128, "ColorPickerHue");
        for (int y = 0; y < t.Height; y++)
        {
            Color c = Color.HSVToRGB(1f - (y / (float)(t.Height - 1)), 1f, 1f);
            for (int x = 0; x < t.Width; x++)
            {
                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }
}
