/*
 * Holds a paint's hex colour, metallic and smoothness, with defaults for values left unset.
 */
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public sealed class FactoryPaint
{
    public string Color { get; set; } = "#B0B4BA";

    public float Metallic { get; set; } = 0.5f;

    public float Smoothness { get; set; } = 0.7f;
}
