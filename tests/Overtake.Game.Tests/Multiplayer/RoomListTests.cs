/*
 * Tests the path from a room-list update to the screen: OnRoomListUpdate merges the listings into
 * roomsList, works out the pages and fills the rows of the current page. Each test builds the
 * screen first, feeds it listings by hand without connecting, and may turn pages through the
 * button handlers. The later tests check the text, sprites and button binding of a single row.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Multiplayer;
using Overtake.Platform.Net;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class RoomListTests : RoomScreenScope
{
    /// <summary>
    /// Names count from zero, so Rooms(11) ends with R10.
    /// </summary>
    private static List<RoomListing> Rooms(int count, string prefix = "R") => Enumerable.Range(0, count).Select(i => Listing(prefix + i)).ToList();

    private int ShownRows => Rm.roomListItems.Count(r => r.ActiveSelf);

    /// <summary>
    /// Pages are the room count divided by ten, rounded up: 11 rooms need 2 pages with 10 rows on
    /// the first, and 0 rooms give 0 pages and a text of their own.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "No rooms available")]
    [InlineData(1, 1, 1, "Page 1 / 1")]
    [InlineData(10, 1, 10, "Page 1 / 1")]
    [InlineData(11, 2, 10, "Page 1 / 2")]
    [InlineData(25, 3, 10, "Page 1 / 3")]
    public void Rooms_are_shown_ten_to_a_page(int rooms, int pages, int rows, string line)
    {
        BuildScreen();
        Rm.OnRoomListUpdate(Rooms(rooms));

        Assert.Equal(pages, Rm.totalPages);
        Assert.Equal(rows, ShownRows);
        Assert.Equal(line, Rm.pageIndicatorText!.Text);
    }

    [Fact]
    public void Paging_wraps_both_ways_and_the_last_page_shows_the_rest()
    {
        BuildScreen();
        Rm.OnRoomListUpdate(Rooms(11));

        // Step: next to page 2 (one row), next again wraps to 1, previous wraps to the last.
        Rm.OnNextPageButtonClicked();
        Assert.Equal((2, 1, "Page 2 / 2"), (Rm.currentPage, ShownRows, Rm.pageIndicatorText!.Text));
        // Row objects are reused from page to page, so row 0 now holds the eleventh room.
        Assert.Equal("R10", Rm.roomListItems[0].GetComponent<RoomListItem>()!.roomInfo!.Name);
        Rm.OnNextPageButtonClicked();
        Assert.Equal(1, Rm.currentPage);
        Rm.OnPreviousPageButtonClicked();
        Assert.Equal(2, Rm.currentPage);
    }

    [Fact]
    public void With_no_rooms_the_page_buttons_do_nothing_and_the_page_comes_back_with_the_next_room()
    {
        BuildScreen();
        Rm.OnRoomListUpdate(Rooms(3));
        // An update carries changes, not the whole list, so rooms go away by being sent again with
        // the removed flag.
        Rm.OnRoomListUpdate(Rooms(3).Select(r => Listing(r.Name, removed: true)).ToList());
        Assert.Equal((0, 0), (Rm.totalPages, Rm.currentPage));

        Rm.OnNextPageButtonClicked();
        Rm.OnPreviousPageButtonClicked();
        Assert.Equal(0, Rm.currentPage);
        Assert.Equal(0, ShownRows);

        // The page number fell to 0 with the last room, and has to rise to 1 again or the new room
        // would have no page to appear on.
        Rm.OnRoomListUpdate(Rooms(1, "New"));
        Assert.Equal((1, 1, "Page 1 / 1"), (Rm.currentPage, ShownRows, Rm.pageIndicatorText!.Text));
    }

    [Fact]
    public void On_page_three_of_three_a_shrinking_list_moves_to_the_new_last_page()
    {
        BuildScreen();
        Rm.OnRoomListUpdate(Rooms(25));
        // One step back from page 1 wraps to page 3, the last.
        Rm.OnPreviousPageButtonClicked();
        Assert.Equal(3, Rm.currentPage);

        // Hides R15 to R24, which leaves 25 - 10 = 15 rooms on 2 pages. Page 3 no longer exists,
        // so the screen moves to page 2 with its 5 rows.
        Rm.OnRoomListUpdate(Enumerable.Range(15, 10).Select(i => Listing("R" + i, visible: false)).ToList());

        Assert.Equal((2, 2, "Page 2 / 2"), (Rm.totalPages, Rm.currentPage, Rm.pageIndicatorText!.Text));
        Assert.Equal(5, ShownRows);
    }

    [Fact]
    public void A_known_room_is_replaced_in_place_removed_or_hidden_ones_dropped_and_closed_ones_kept()
    {
        BuildScreen();
        Rm.OnRoomListUpdate(Rooms(4));

        // Step: R1 changes, R2 is removed, R3 hidden, a closed R4 arrives, R2 comes back.
        Rm.OnRoomListUpdate(new List<RoomListing>
        {
            Listing("R1", players: 3),
            Listing("R2", removed: true),
            Listing("R3", visible: false),
            Listing("R4", open: false),
            Listing("R2", players: 2),
        });

        // Entries are applied in the order given. R1 keeps its place, while R2 is first removed
        // and then added as a new room, so it ends up behind R4.
        Assert.Equal(new[] { "R0", "R1", "R4", "R2" }, Rm.roomsList.Select(r => r.Name).ToArray());
        Assert.Equal(3, Rm.roomsList[1].PlayerCount);
    }

    /// <summary>
    /// Maps 0 and 1 share a name and differ in their sprite. An unknown map leaves out both sprite
    /// and name, and an unknown density leaves out its sprite but keeps the position tag, which
    /// goes too when the property is missing.
    /// </summary>
    public static TheoryData<string, object?, object?, bool, string, string> Rows => new()
    {
        // label, mapIndex, carDensity, password, name line, count line (3 of 8 players)
        { "the example", 1, 2, true, "<sprite=8> <sprite=0> R<size=28><color=#4995FF>   " + ScriptLocalization.mapNameA + "</color></size>", "<pos=0%><sprite=3><pos=40%>3/8" },
        { "day map, light", 0, 0, false, "<sprite=7> R<size=28><color=#4995FF>   " + ScriptLocalization.mapNameA + "</color></size>", "<pos=0%><sprite=1><pos=40%>3/8" },
        { "autobahn, normal", 2, 1, false, "<sprite=7> R<size=28><color=#4995FF>   " + ScriptLocalization.mapNameB + "</color></size>", "<pos=0%><sprite=2><pos=40%>3/8" },
        { "unknown map, unknown density", 5, 7, true, "<sprite=0> R", "<pos=0%><pos=40%>3/8" },
        { "no marks", null, null, false, "R", "<pos=40%>3/8" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_its_marks_and_count(string label, object? map, object? density, bool password, string nameLine, string countLine)
    {
        BuildScreen();
        RoomListing r = Listing("R", players: 3, capacity: 8);
        // A null leaves the property out altogether, which is a different case from a value the
        // row does not know.
        if (map != null)
        {
            r.CustomProperties["mapIndex"] = map;
        }

        if (density != null)
        {
            r.CustomProperties["carDensity"] = density;
        }

        if (password)
        {
            r.CustomProperties["password"] = string.Empty;
        }

        Rm.OnRoomListUpdate(new List<RoomListing> { r });
        RoomListItem row = Rm.roomListItems[0].GetComponent<RoomListItem>()!;

        Assert.True(nameLine == row.roomNameText!.Text, label + ": " + row.roomNameText.Text);
        Assert.Equal(countLine, row.playerCountText!.Text);
        // Filling a row must leave one listener on its button; a second would send a click through
        // twice.
        Assert.Equal(1, row.joinRoomButton!.OnClick.ListenerCount);
    }

    [Fact]
    public void The_row_marks_are_images_of_the_labels_sprite_set()
    {
        BuildScreen();
        RoomListItem row = Rm.roomListItems[0].GetComponent<RoomListItem>()!;
        // These are the sprite numbers used in the expected row texts. Comparing text cannot show
        // that a number has no image, so each is looked up in both labels' sheets.
        foreach (int sprite in new[] { 0, 1, 2, 3, 7, 8 })
        {
            Assert.NotNull(row.roomNameText!.EffectiveSpriteSheet!.Get(sprite));
            Assert.NotNull(row.playerCountText!.EffectiveSpriteSheet!.Get(sprite));
        }
    }
}
