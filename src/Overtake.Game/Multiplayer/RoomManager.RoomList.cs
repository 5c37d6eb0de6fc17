/*
 * Keeps a local copy of the lobby's rooms and shows one page of it in the existing rows.
 * OnRoomListUpdate merges the changes into roomsList, which also recounts the pages, and then
 * redraws; the page buttons only move currentPage and redraw. Merging has to come before drawing,
 * since UpdateRoomListDisplay relies on currentPage and totalPages matching the list.
 */
using Overtake.Platform.Net;

namespace Overtake.Game.Multiplayer;

/// <summary>The lobby's room list: merged from the service's change reports, ten rooms to a page.</summary>
public sealed partial class RoomManager
{
    public const string NoRooms = "No rooms available";

    public override void OnRoomListUpdate(List<RoomListing> roomList)
    {
        MergeRoomList(roomList);
        UpdateRoomListDisplay();
    }

    /// <summary>Applies one change report to <see cref="roomsList"/> and recounts the pages.</summary>
    public void MergeRoomList(List<RoomListing> updates)
    {
        foreach (RoomListing r in updates)
        {
            if (r.RemovedFromList || !r.IsVisible)
            {
                roomsList.RemoveAll(x => x.Name == r.Name);
                continue;
            }

            int at = roomsList.FindIndex(x => x.Name == r.Name);
            if (at >= 0)
            {
                // Replacing in place keeps the room's position, so rows do not jump when only a
                // player count changes.
                roomsList[at] = r;
            }
            else
            {
                roomsList.Add(r);
            }
        }

        // 23 rooms at 10 a page give 2.3, so 3 pages. An empty list gives 0 pages and can take
        // currentPage down to 0; the next merge lifts it to 1 again.
        totalPages = (int)MathF.Ceiling(roomsList.Count / (float)roomsPerPage);
        if (currentPage < 1)
        {
            currentPage = 1;
        }
        else if (currentPage > totalPages)
        {
            currentPage = totalPages;
        }
    }

    public void UpdateRoomListDisplay()
    {
        foreach (var row in roomListItems)
        {
            row.SetActive(false);
        }

        if (roomsList.Count == 0)
        {
            if (pageIndicatorText != null)
            {
                pageIndicatorText.Text = NoRooms;
            }

            return;
        }

        // At 10 a page, page 3 of 23 rooms covers indexes 20 to 22: first is 20 and end is the
        // smaller of 30 and 23.
        int first = roomsPerPage * (currentPage - 1);
        int end = Math.Min(currentPage * roomsPerPage, roomsList.Count);
        for (int k = first; k < end; k++)
        {
            // A page never shows more rooms than there are rows.
            int row = k - first;
            if (row >= roomListItems.Count)
            {
                break;
            }

            roomListItems[row].SetActive(true);
            roomListItems[row].GetComponent<RoomListItem>()?.SetRoomInfo(roomsList[k]);
        }

        if (pageIndicatorText != null)
        {
            pageIndicatorText.Text = string.Format("Page {0} / {1}", currentPage, totalPages);
        }
    }

    public void OnNextPageButtonClicked()
    {
        if (totalPages == 0)
        {
            return;
        }

        // Wraps around: page 3 of 3 goes to (3 % 3) + 1 = 1. The check above keeps the remainder
        // from dividing by zero.
        currentPage = (currentPage % totalPages) + 1;
        UpdateRoomListDisplay();
    }

    public void OnPreviousPageButtonClicked()
    {
        if (totalPages == 0)
        {
            return;
        }

        currentPage--;
        if (currentPage <= 0)
        {
            currentPage = totalPages;
        }

        UpdateRoomListDisplay();
    }
}
