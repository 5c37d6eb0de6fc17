/*
 * Formats a room listing into two rich-text lines and joins that room from the row's button.
 * SetRoomInfo stores the listing, writes both lines and rewires the button; a later click makes
 * JoinRoom read the stored listing, so nothing is joined until SetRoomInfo has run. Rooms with a
 * password go to RoomManager's prompt, others are joined directly by name.
 */
using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Multiplayer;

/// <summary>One row of the lobby list: the room's name with its password and map marks, density and player count, and its join button.</summary>
public sealed class RoomListItem : Behaviour
{
    public Label? roomNameText;
    public Label? playerCountText;
    public Button? joinRoomButton;
    public RoomListing? roomInfo;

    /// <summary>The name line of a listing.</summary>
    public static string NameLine(RoomListing info)
    {
        string line = info.Name;
        if (info.CustomProperties.ContainsKey("password"))
        {
            line = "<sprite=0> " + line;
        }

        // A map mark needs an int of 0, 1 or 2; a missing key, another type or another number
        // leaves the line as it is. The map prefix goes in front of the password mark.
        if (info.CustomProperties.TryGetValue("mapIndex", out object? m) && m is int map)
        {
            (string? name, string? prefix) = map switch
            {
                0 => (ScriptLocalization.mapNameA, "<sprite=7> "),
                1 => (ScriptLocalization.mapNameA, "<sprite=8> "),
                2 => (ScriptLocalization.mapNameB, "<sprite=7> "),
                _ => ((string?)null, (string?)null),
            };
            if (name != null)
            {
                line = prefix + line + "<size=28><color=#4995FF>   " + name + "</color></size>";
            }
        }

        return line;
    }

    /// <summary>The count line of a listing: the density mark, then players / capacity.</summary>
    public static string CountLine(RoomListing info)
    {
        string text = string.Empty;
        if (info.CustomProperties.TryGetValue("carDensity", out object? d) && d is int density)
        {
            // The switch binds tighter than the plus, so it picks only the sprite: density 1 with
            // 2 of 4 players puts sprite 2 at 0% and "2/4" at 40%.
            text = "<pos=0%>" + density switch
            {
                0 => "<sprite=1>",
                1 => "<sprite=2>",
                2 => "<sprite=3>",
                _ => string.Empty,
            };
        }

        return text + "<pos=40%>" + info.PlayerCount + "/" + info.MaxPlayers;
    }

    public void SetRoomInfo(RoomListing info)
    {
        roomInfo = info;
        if (roomNameText != null)
        {
            roomNameText.Text = NameLine(info);
        }

        if (playerCountText != null)
        {
            playerCountText.Text = CountLine(info);
        }

        if (joinRoomButton != null)
        {
            // Rows are reused for other rooms as pages change, so old listeners are cleared first;
            // otherwise one click would call JoinRoom several times.
            joinRoomButton.OnClick.RemoveAllListeners();
            joinRoomButton.OnClick.AddListener(JoinRoom);
        }
    }

    public void JoinRoom()
    {
        if (roomInfo == null)
        {
            return;
        }

        if (roomInfo.CustomProperties.ContainsKey("password"))
        {
            RoomManager.instance?.OpenRoomWithPassword(roomInfo);
        }
        else
        {
            NetworkClient.JoinRoom(roomInfo.Name);
        }
    }
}
