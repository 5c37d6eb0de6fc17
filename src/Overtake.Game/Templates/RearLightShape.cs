/*
 * Lists rear light shapes; Rect, being zero, is the default.
 */
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public enum RearLightShape
{
    Rect,
    Round,
    Bar,
}
