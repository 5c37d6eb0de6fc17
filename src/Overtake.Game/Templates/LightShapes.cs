/*
 * Pairs a headlight shape with a rear-light shape, both Rect unless set.
 */
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public sealed class LightShapes
{
    public HeadlightShape Headlights { get; set; } = HeadlightShape.Rect;

    public RearLightShape RearLights { get; set; } = RearLightShape.Rect;
}
