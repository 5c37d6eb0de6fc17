/*
 * Each fixed step picks a direction from the image's current alpha, then moves the separate fade
 * value and writes it back as the new alpha.
 */
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>Pulses an image's alpha between <see cref="minFade"/> and 1.</summary>
public sealed class FadeAnimation : Behaviour
{
    public Image? imageFade;

    /// <summary>Seconds in which the alpha changes by 1.</summary>
    public float duration = 1f;
    public float minFade = 0.3f;
    public bool sub;
    public float fade = 1f;

    protected override void FixedUpdate()
    {
        if (imageFade == null)
        {
            return;
        }

        Color c = imageFade.Color;
        bool down;
        if (c.a >= 1f)
        {
            sub = true;
            down = true;
        }
        else if (c.a < minFade)
        {
            sub = false;
            down = false;
        }
        else
        {
            // Between the limits alpha alone cannot tell rising from falling, so the last turn's
            // direction holds.
            down = sub;
        }

        // With the defaults, falling from 1 to 0.3 takes about 0.7 seconds.
        float step = Time.FixedDeltaTime / duration;
        fade += down ? -step : step;
        imageFade.Color = new Color(c.r, c.g, c.b, fade);
    }
}
