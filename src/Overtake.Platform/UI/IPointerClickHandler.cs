/*
 * Implemented by classes that respond to a pointer click.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
