/*
 * Implemented by classes that respond when a pointer drag ends.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
