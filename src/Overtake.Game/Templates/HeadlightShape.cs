/*
 * Lists three headlight outlines, with Rect as the zero value.
 */
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public enum HeadlightShape
{
    Rect,
    Round,
    Slim,
}
