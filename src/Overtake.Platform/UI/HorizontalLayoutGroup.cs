/*
 * Tells the LayoutGroup base, through IsVertical, to use the horizontal axis.
 */
namespace Overtake.Platform.UI;

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
