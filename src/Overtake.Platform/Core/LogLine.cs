/*
 * Pairs a log text, colour mark-up still included, with its level.
 */
using System.Text.RegularExpressions;

namespace Overtake.Platform.Core;

public readonly record struct LogLine(LogLevel Level, string Text);
