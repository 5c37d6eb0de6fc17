/*
 * Units a speed can be given in; kilometres per hour is the default value.
 */
namespace Overtake.Platform.Vehicles;

public enum SpeedUnit
{
    KilometersPerHour,
    MilesPerHour,
}
