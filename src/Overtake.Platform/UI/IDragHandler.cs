/*
 * Implemented by classes that respond while a pointer drag is going on.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
