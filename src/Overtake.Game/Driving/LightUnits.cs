namespace Overtake.Game.Driving;

/// <summary>
/// The run's lamps are authored in the game's light units (a headlight 300 to 700, a road lamp 450); the
/// renderer multiplies colours by a light's intensity directly, so those numbers are scaled on the way in.
/// </summary>
public static class LightUnits
{
    public const float ToRendererScale = 1f / 350f;

    public static float ToRenderer(float authored) => authored * ToRendererScale;
}
