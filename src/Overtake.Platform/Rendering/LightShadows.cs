/*
 * Selects the shadow mode of a Light, which starts as None.
 */
namespace Overtake.Platform.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
