/*
 * Fixes LayoutGroup's direction to vertical; the rest is inherited.
 */
namespace Overtake.Platform.UI;

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}
