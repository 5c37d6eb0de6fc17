/*
 * Lists spoiler shapes; None, being zero, is the default value.
 */
using System.Text.Json.Serialization;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Templates;

public enum SpoilerKind
{
    None,
    Lip,
    Ducktail,
    Roof,
    Wing,
    BigWing,
}
