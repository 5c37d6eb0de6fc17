/*
 * Editing keys as single bits, so one value holds several: Left | Enter is 68.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

[Flags]
public enum UiKey
{
    None = 0,
    Backspace = 1,
    Delete = 2,
    Left = 4,
    Right = 8,
    Home = 16,
    End = 32,
    Enter = 64,
    Escape = 128,
}
