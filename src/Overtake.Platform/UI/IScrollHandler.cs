/*
 * Implemented by classes that respond to scrolling, described by a PointerEventData.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
