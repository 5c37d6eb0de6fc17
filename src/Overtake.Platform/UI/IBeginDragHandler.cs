/*
 * Implemented by classes that respond when a pointer drag starts.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
