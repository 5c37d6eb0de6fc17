/*
 * Selects the kind of a Light, which starts as Point.
 */
namespace Overtake.Platform.Rendering;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
