/*
 * Implemented by classes that respond to the pointer being released.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
