/*
 * Turns the current room's players into one text block and keeps it current. Enabling the
 * component shows or hides the list's object by room membership, and a player entering or leaving
 * triggers a full rebuild through DisplayPlayerList. No names are stored between calls; each
 * rebuild reads the room again.
 */
using System.Text;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Multiplayer;

/// <summary>The room's nicknames, two to a line; shown only in a room.</summary>
public sealed class PlayerListDisplay : NetworkCallbacks
{
    public Label? playerListText;
    public GameObject? playersListGO;

    /// <summary>Two names a line, the second from half the width.</summary>
    public static string ListText(IReadOnlyList<NetworkPlayer> players)
    {
        var text = new StringBuilder();
        for (int i = 0; i < players.Count; i++)
        {
            // Even indexes open a line and odd ones close it, so players A, B and C give A and B
            // on one line and C alone on the next, with no line break after C.
            if (i % 2 == 0)
            {
                text.Append(players[i].NickName);
            }
            else
            {
                text.Append("<pos=50%>").Append(players[i].NickName).Append('\n');
            }
        }

        return text.ToString();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (NetworkClient.IsConnected && NetworkClient.InRoom)
        {
            playersListGO?.SetActive(true);
            DisplayPlayerList();
        }
        else
        {
            playersListGO?.SetActive(false);
        }
    }

    public override void OnPlayerEnteredRoom(NetworkPlayer player)
    {
        base.OnPlayerEnteredRoom(player);
        DisplayPlayerList();
    }

    public override void OnPlayerLeftRoom(NetworkPlayer player)
    {
        base.OnPlayerLeftRoom(player);
        DisplayPlayerList();
    }

    public void DisplayPlayerList()
    {
        if (playerListText == null)
        {
            Log.Error("Player List Text is not assigned.");
            return;
        }

        playerListText.Text = ListText(PlayersOfRoom());
    }

    /// <summary>
    /// Outside a room CurrentRoom is null, which gives an empty array and so an empty text.
    /// </summary>
    private static NetworkPlayer[] PlayersOfRoom() =>
        NetworkClient.CurrentRoom?.Players.Values.ToArray() ?? Array.Empty<NetworkPlayer>();
}
