namespace Overtake.Platform.UI;

/// <summary>
/// Holds the named input button (Input.GetButton) while a pointer or finger presses this widget, so the
/// on-screen gas, brake and steering buttons drive the same names as the keyboard.
/// </summary>
public sealed class OnScreenButton : Core.Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private int presses;

    /// <summary>The input button name, such as "Gas" or "Left".</summary>
    public string ButtonName { get; set; } = string.Empty;

    public bool IsHeld => presses > 0;

    public void OnPointerDown(PointerEventData e)
    {
        presses++;
        Input.Input.SetVirtualButton(ButtonName, true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        presses = Math.Max(0, presses - 1);
        if (presses == 0)
        {
            Input.Input.SetVirtualButton(ButtonName, false);
        }
    }

    protected internal override void OnDisable()
    {
        if (presses > 0)
        {
            presses = 0;
            Input.Input.SetVirtualButton(ButtonName, false);
        }
    }
}
