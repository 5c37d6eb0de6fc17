/*
 * Builds the player's texts for refused room operations: Refused joins a caller's lead sentence,
 * the wording Cause picks for the error, and the service's message if there is one.
 */
using Overtake.Rooms.Protocol;

namespace Overtake.Game.Multiplayer;

/// <summary>What the room screen tells the player when the service refuses a room operation, with the service's cause.</summary>
public static class RoomNotices
{
    public const string CreateFailed = "The room could not be created";
    public const string JoinFailed = "The room could not be joined";
    public const string RandomFailed = "No open room to join";

    /// <summary>
    /// JoinFailed with RoomFull and the message "m" gives "The room could not be joined: the room
    /// is full (m)"; a null or empty message drops the brackets.
    /// </summary>
    public static string Refused(string what, RoomError error, string message) =>
        what + ": " + Cause(error) + (string.IsNullOrEmpty(message) ? string.Empty : " (" + message + ")");

    public static string UnknownMap(int map) => "This room's map (" + map + ") is not in this version of the game";

    /// <summary>
    /// An error without its own wording falls back to its enum name, so a new RoomError value still
    /// yields text.
    /// </summary>
    public static string Cause(RoomError error) => error switch
    {
        RoomError.RoomFull => "the room is full",
        RoomError.RoomClosed => "the room is closed",
        RoomError.RoomNotFound => "the room no longer exists",
        RoomError.NameInUse => "a room of that name exists",
        RoomError.WrongPassword => "wrong password",
        RoomError.NoMatch => "no open room without a password",
        RoomError.InvalidName => "the name is not allowed",
        RoomError.TooManyRooms => "the server has too many rooms",
        _ => error.ToString(),
    };
}
