/*
 * Lists three drive layouts, with Front as the zero value.
 */
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public enum DriveKind
{
    Front,
    Rear,
    All,
}
