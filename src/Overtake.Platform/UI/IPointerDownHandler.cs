/*
 * Implemented by classes that respond to the pointer being pressed.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
