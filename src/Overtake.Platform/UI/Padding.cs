/*
 * Holds four edge insets that LayoutGroup uses to offset and shrink children.
 */
namespace Overtake.Platform.UI;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}
