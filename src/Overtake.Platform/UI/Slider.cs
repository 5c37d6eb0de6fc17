/*
 * Keeps a float inside a range and mirrors it in the anchors of a fill and a handle. Presses and
 * drags become a 0..1 fraction of the travel area, which goes through NormalizedValue and Value
 * into Set. Set clamps, stores, redraws and only then notifies, so listeners read the new state.
 * Changing the range or the rounding sends the current value down the same path, and may therefore
 * raise the event too.
 */
using System.Numerics;

namespace Overtake.Platform.UI;

/// <summary>A value between a minimum and a maximum, set by dragging along the widget.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private UiEvent<float> onValueChanged = new();
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public UiEvent<float> OnValueChanged => onValueChanged;

    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Set returns early when the value still fits, yet its place in the range has moved,
            // so the redraw below is needed as well. Value 5 in 0..10 sits at 0.5; with a minimum
            // of 4 it stays 5 but sits at 1/6.
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. A reversed range works because
        // both signs cancel: minimum 10, maximum 0, value 2 gives -8 / -10 = 0.8.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
        {
            SetFromPointer(e.Position);
        }
    }

    /// <summary>
    /// FillRect, HandleRect and Direction redraw nothing when assigned, so enabling applies them.
    /// </summary>
    protected internal override void OnEnable() => UpdateVisuals();

    /// <summary>
    /// The clone keeps the listeners but gets its own event, so later additions on one do not reach
    /// the other.
    /// </summary>
    protected internal override void OnCloned(Core.Component source) => onValueChanged = onValueChanged.Copy();

    private void SetFromPointer(Vector2 screen)
    {
        // The handle's travel area is the fill's parent when there is one, else the slider itself.
        RectTransform area = FillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? RectTransform;
        Rect r = area.ScreenRect;
        // With the area at X 100 and 200 wide, a pointer at 150 gives 0.25, or 0.75 from right to
        // left. The floor on the size avoids dividing by zero in a collapsed area.
        float t = Direction switch
        {
            SliderDirection.LeftToRight => (screen.X - r.X) / MathF.Max(1e-3f, r.Width),
            SliderDirection.RightToLeft => 1f - ((screen.X - r.X) / MathF.Max(1e-3f, r.Width)),
            SliderDirection.BottomToTop => (screen.Y - r.Y) / MathF.Max(1e-3f, r.Height),
            _ => 1f - ((screen.Y - r.Y) / MathF.Max(1e-3f, r.Height)),
        };
        // A pointer outside the area gives t below 0 or above 1; the setter limits it to the ends.
        NormalizedValue = t;
    }

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed limits are put in
        // order first.
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        // NaN would pass through Math.Clamp and never equal itself, defeating the unchanged check
        // in Set.
        if (float.IsNaN(v))
        {
            v = lo;
        }

        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float next = Clamp(v);
        // An unchanged value raises no event, which also ends the loop when a listener writes the
        // same value back.
        if (next == value)
        {
            return;
        }

        value = next;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            // Starts from the full parent and pulls in one edge. At t = 0.25 from right to left,
            // the fill spans X 0.75 to 1.
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (horizontal)
            {
                if (reverse)
                {
                    min.X = 1f - t;
                }
                else
                {
                    max.X = t;
                }
            }
            else if (reverse)
            {
                min.Y = 1f - t;
            }
            else
            {
                max.Y = t;
            }

            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }

        if (HandleRect != null)
        {
            // Both anchors share p on the sliding axis and span the whole parent on the other.
            float p = reverse ? 1f - t : t;
            HandleRect.AnchorMin = horizontal ? new Vector2(p, 0f) : new Vector2(0f, p);
            HandleRect.AnchorMax = horizontal ? new Vector2(p, 1f) : new Vector2(1f, p);
        }
    }
}
