/*
 * Orders severities upwards, which Log.Write relies on when it compares against ConsoleLevel.
 */
using System.Text.RegularExpressions;

namespace Overtake.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
