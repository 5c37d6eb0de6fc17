/*
 * Builds the online room screen as a tree of UI objects and fills the fields of the RoomManager
 * that runs it. Build puts that component on the screen's root first, then passes it to four card
 * builders, which store their controls in it and bind clicks to its methods. Small helpers place
 * rows, captions and lock covers by top-left coordinates. Array order carries meaning here: option
 * names, map scenes and lock texts are matched by index, so lists that belong together must change
 * together.
 */
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Multiplayer;
using Overtake.Game.Scenes.Run;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// The room screen: regions, nickname with its distance lock, ping line, the room-creation form with its
/// distance locks, create and join random, ten room rows with the page buttons, the password prompt and the
/// wait panel. <see cref="RoomManager"/> sits on the screen's own object.
/// </summary>
public static class RoomScreenBuilder
{
    /// <summary>
    /// Serves as both the number of row objects and the manager's page size, so the two cannot
    /// drift apart. Ten rows at steps of 60 end at 84 + 9 * 60 + 54 = 678, just above the page
    /// buttons at 700; an eleventh would run into them.
    /// </summary>
    public const int RowCount = 10;

    /// <summary>Map scene names by the room's "mapIndex": the day and night maps, the autobahn, and the autobahn whose traffic the room's master places.</summary>
    public static readonly string[] LevelsName = { MapScene.GameOnline, MapScene.GameOnlineNight, MapScene.Autobahn, MapScene.AutobahnRoom };

    /// <summary>
    /// Same order as LevelsName: the toggle at index 2, Autobahn, stands for the scene at index 2.
    /// The lock cover over the second line of the map row also counts on the two autobahn maps
    /// being last.
    /// </summary>
    public static readonly string[] MapToggleNames = { "Day", "Night", "Autobahn", "Autobahn, shared" };
    public static readonly string[] PlayerToggleNames = { "2", "4", "6", "8" };
    public static readonly string[] DensityToggleNames = { "Light", "Normal", "Heavy" };
    public static readonly string[] StartToggleNames = { "Start 1", "Start 2" };

    /// <summary>Distance texts of the option locks 1 to 3 (heavy traffic, the two autobahn maps, rooms of 6 and 8).</summary>
    public static readonly string[] LockTexts = { string.Empty, "500km", "1000km", "2500km" };

    private static readonly Color Card = new(0.08f, 0.09f, 0.12f, 0.9f);
    private static readonly Color Muted = new(0.72f, 0.76f, 0.84f);
    private static readonly Color LockColor = new(0.13f, 0.14f, 0.17f, 1f);

    /// <summary>Builds the screen into <paramref name="parent"/>, with region buttons for <paramref name="regions"/>.</summary>
    public static RoomManager Build(Transform parent, IReadOnlyList<string> regions)
    {
        RectTransform root = UiFactory.Rect(parent, "RoomScreen");
        root.Stretch();
        // Added before any card exists, because the card builders write into its fields and bind
        // listeners to this very instance.
        RoomManager rm = root.GameObject.AddComponent<RoomManager>();
        rm.levelsName = LevelsName;
        rm.roomsPerPage = RowCount;

        BuildConnectionCard(root.Transform, rm, regions);
        BuildRoomList(root.Transform, rm);
        BuildPasswordPrompt(root.Transform, rm);
        BuildWaitPanel(root.Transform, rm);
        return rm;
    }

    private static void BuildConnectionCard(Transform parent, RoomManager rm, IReadOnlyList<string> regions)
    {
        Image card = UiFactory.Image(parent, "RoomForm", Card);
        card.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(700f, 820f), new Vector2(30f, 10f));
        Transform c = card.Transform;

        Label title = UiFactory.Label(c, "Title", "Online", 42f);
        Top(title.RectTransform, 24f, 14f, 300f, 56f);
        rm.selectedRegion = UiFactory.Label(c, "SelectedRegion", string.Empty, 26f, TextAnchor.MiddleRight);
        rm.selectedRegion.Color = Muted;
        Top(rm.selectedRegion.RectTransform, 330f, 10f, 340f, 34f);
        rm.pingText = UiFactory.Label(c, "PingText", "Ping: -", 26f, TextAnchor.MiddleRight);
        Top(rm.pingText.RectTransform, 330f, 44f, 340f, 34f);

        // One button per region of the room-server setting.
        Caption(c, "RegionCaption", "Region", 84f);
        for (int i = 0; i < regions.Count; i++)
        {
            // A local per pass gives each button's listener its own code; capturing i instead
            // would leave all of them reading its final value, regions.Count.
            string code = regions[i];
            Button b = UiFactory.Button(c, "Region_" + code, code, 26f);
            Top(b.RectTransform, 170f + (i * 130f), 80f, 120f, 44f);
            b.OnClick.AddListener(() => rm.SelectRegion(code));
        }

        Caption(c, "NameCaption", "Nickname", 136f);
        rm.playerName = UiFactory.TextInput(c, "PlayerName", "Nickname", 28f);
        Top(rm.playerName.RectTransform, 170f, 132f, 500f, 46f);
        rm.playerName.OnEndEdit.AddListener(rm.ChangeName);
        // Laid on exactly the rectangle of the nickname input, so while it is active it covers the
        // field and answers clicks with noDistanceChangeName. The manager gets its object through
        // buttonNoDistance.
        Button nameLock = LockCover(c, "ButtonNoDistance", "Drive 200 km to change it", 170f, 132f, 500f, 46f);
        nameLock.OnClick.AddListener(rm.noDistanceChangeName);
        rm.buttonNoDistance = nameLock.GameObject;

        Caption(c, "CreateCaption", "New room", 196f, 36f, 400f);
        rm.roomNameInput = UiFactory.TextInput(c, "RoomNameInput", "Room name", 28f);
        Top(rm.roomNameInput.RectTransform, 170f, 246f, 500f, 46f);
        Caption(c, "RoomNameCaption", "Name", 250f);

        // The last argument is the index switched on at first: 1 gives 4 players here and Normal
        // traffic below, 0 gives Start 1 and Day.
        rm.maxPlayers = ToggleRow(c, "MaxPlayers", "Players", PlayerToggleNames, 306f, 110f, 1);
        rm.carDensity = ToggleRow(c, "CarDensity", "Traffic", DensityToggleNames, 362f, 150f, 1);
        rm.startLocationToogle = ToggleRow(c, "StartLocation", "Start", StartToggleNames, 418f, 200f, 0);
        // Two columns make two lines, 50 apart: Day and Night at 474, the autobahn maps at 524.
        // The second line ends at 568, so the password input at 586 stays clear of it.
        rm.selectedMap = ToggleRow(c, "SelectedMap", "Map", MapToggleNames, 474f, 250f, 0, columns: 2);

        rm.passwordRoomInput = UiFactory.TextInput(c, "PasswordRoomInput", "No password", 28f);
        Top(rm.passwordRoomInput.RectTransform, 170f, 586f, 500f, 46f);
        Caption(c, "PasswordCaption", "Password", 590f);

        // Lock 1 covers heavy traffic, 2 the autobahn maps, 3 rooms of 6 and 8 players.
        rm.needForCreeateRoom = new List<GameObject?>
        {
            null,
            CoverOver(c, rm, "NeedDistance1", 1, 170f + 300f, 362f, 200f, 44f),
            CoverOver(c, rm, "NeedDistance2", 2, 170f, 474f + 50f, 500f, 44f),
            CoverOver(c, rm, "NeedDistance3", 3, 170f + 220f, 306f, 280f, 44f),
        };

        rm.createRoomButton = UiFactory.Button(c, "CreateRoom", "Create room", 32f);
        rm.createRoomButton.GetComponent<Image>()!.Color = new Color(0.85f, 0.3f, 0.12f);
        Top(rm.createRoomButton.RectTransform, 24f, 660f, 316f, 80f);
        rm.joinRandomRoomButton = UiFactory.Button(c, "JoinRandomRoom", "Join random", 32f);
        Top(rm.joinRandomRoomButton.RectTransform, 360f, 660f, 316f, 80f);

        Label hint = UiFactory.Label(c, "Hint", "Rooms share the map, its traffic and a chat.", 24f);
        hint.Color = Muted;
        Top(hint.RectTransform, 24f, 756f, 650f, 40f);
    }

    /// <summary>
    /// Creates a fixed set of reusable rows rather than one object per room. They start inactive
    /// and go into roomListItems from top to bottom, so the index in that list is the row's place
    /// on the page.
    /// </summary>
    private static void BuildRoomList(Transform parent, RoomManager rm)
    {
        Image card = UiFactory.Image(parent, "RoomList", Card);
        card.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1130f, 820f), new Vector2(-30f, 10f));
        Transform c = card.Transform;
        Label title = UiFactory.Label(c, "Title", "Rooms", 42f);
        Top(title.RectTransform, 24f, 14f, 400f, 56f);

        for (int i = 0; i < RowCount; i++)
        {
            Image row = UiFactory.Image(c, "Room" + i, new Color(0.14f, 0.16f, 0.2f, 0.95f));
            Top(row.RectTransform, 24f, 84f + (i * 60f), 1082f, 54f);
            RoomListItem item = row.GameObject.AddComponent<RoomListItem>();
            item.roomNameText = UiFactory.Label(row.Transform, "RoomName", string.Empty, 30f);
            item.roomNameText.SpriteSheet = RoomSprites.Sheet;
            item.roomNameText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(640f, 50f), new Vector2(14f, 0f));
            item.playerCountText = UiFactory.Label(row.Transform, "PlayerCount", string.Empty, 30f);
            item.playerCountText.SpriteSheet = RoomSprites.Sheet;
            item.playerCountText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230f, 50f), new Vector2(680f, 0f));
            item.joinRoomButton = UiFactory.Button(row.Transform, "Join", "Join", 28f);
            item.joinRoomButton.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(150f, 46f), new Vector2(-6f, 0f));
            rm.roomListItems.Add(row.GameObject);
            row.GameObject.SetActive(false);
        }

        rm.previousPageButton = UiFactory.Button(c, "PreviousPage", "<", 36f);
        Top(rm.previousPageButton.RectTransform, 24f, 700f, 120f, 70f);
        rm.nextPageButton = UiFactory.Button(c, "NextPage", ">", 36f);
        Top(rm.nextPageButton.RectTransform, 986f, 700f, 120f, 70f);
        rm.pageIndicatorText = UiFactory.Label(c, "PageIndicator", RoomManager.NoRooms, 30f, TextAnchor.MiddleCenter);
        Top(rm.pageIndicatorText.RectTransform, 160f, 700f, 810f, 70f);
    }

    /// <summary>
    /// Builds the prompt hidden and hands it to the manager in passwordPanel, the reference needed
    /// to show it again. Join goes to AttemptJoinWithPassword, while Cancel needs no manager and
    /// only hides the panel.
    /// </summary>
    private static void BuildPasswordPrompt(Transform parent, RoomManager rm)
    {
        Image panel = UiFactory.Image(parent, "PasswordPanel", new Color(0.06f, 0.07f, 0.1f, 0.98f));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 360f), Vector2.Zero);
        Transform p = panel.Transform;
        Label title = UiFactory.Label(p, "Title", "This room asks for a password", 32f, TextAnchor.MiddleCenter);
        Top(title.RectTransform, 30f, 20f, 700f, 50f);
        rm.roomNameWithPassword = UiFactory.Label(p, "RoomNameWithPassword", string.Empty, 34f, TextAnchor.MiddleCenter);
        rm.roomNameWithPassword.Color = new Color(1f, 0.82f, 0.25f);
        Top(rm.roomNameWithPassword.RectTransform, 30f, 76f, 700f, 50f);
        rm.passwordRoomEnter = UiFactory.TextInput(p, "PasswordRoomEnter", "Password", 30f);
        Top(rm.passwordRoomEnter.RectTransform, 80f, 150f, 600f, 54f);
        Button join = UiFactory.Button(p, "JoinWithPassword", "Join", 32f);
        Top(join.RectTransform, 80f, 240f, 290f, 80f);
        join.OnClick.AddListener(rm.AttemptJoinWithPassword);
        Button close = UiFactory.Button(p, "Close", "Cancel", 32f);
        Top(close.RectTransform, 390f, 240f, 290f, 80f);
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        rm.passwordPanel = panel.GameObject;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Stretches a dark, partly see-through sheet over the whole screen with a centred message. It
    /// starts inactive, and waitPanel is the manager's handle for switching it.
    /// </summary>
    private static void BuildWaitPanel(Transform parent, RoomManager rm)
    {
        Image wait = UiFactory.Image(parent, "WaitPanel", new Color(0f, 0f, 0f, 0.6f));
        wait.RectTransform.Stretch();
        Label text = UiFactory.Label(wait.Transform, "Text", "Connecting...", 44f, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        rm.waitPanel = wait.GameObject;
        wait.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a captioned group of exclusive toggles and returns them in the order of names, so a
    /// position in the list is the option's index. With columns at 0 all toggles share one line,
    /// width apart; otherwise they wrap after that many columns.
    /// </summary>
    private static List<Toggle> ToggleRow(Transform c, string name, string caption, string[] names, float y, float width, int on, int columns = 0)
    {
        Caption(c, name + "Caption", caption, y + 4f);
        RectTransform row = UiFactory.Rect(c, name);
        Top(row, 170f, y, 500f, 44f);
        ToggleGroup group = row.GameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < names.Length; i++)
        {
            Toggle t = UiFactory.Toggle(row.Transform, name + i, names[i], group, i == on);
            if (t.GetComponentInChildren<Label>() is { } label)
            {
                label.FontSize = 26f;
                label.WrapText = false;
            }

            int col = columns == 0 ? i : i % columns;
            int line = columns == 0 ? 0 : i / columns;
            // Two columns: the second is the wider, for the longer map names.
            float x = columns == 0 ? i * width : col * (width - 50f);
            // For a width of 250 the first column starts at 0 and is 200 wide, the second starts
            // at 200 and is 300 wide, each less a gap of 10. The 50 moved between them adds up for
            // two columns only; a third would start at 400, inside the second.
            float w = columns == 0 ? width : width + (col == 0 ? -50f : 50f);
            t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(w - 10f, 44f), new Vector2(x, -line * 50f));
            toggles.Add(t);
        }

        return toggles;
    }

    /// <summary>
    /// Puts a lock button over part of a toggle row. The caller's rectangle has to match the
    /// toggles' own layout: Heavy is the third toggle at 170 + 2 * 150 = 470, so lock 1 starts
    /// there, and changing a row's width means moving its cover as well.
    /// </summary>
    private static GameObject CoverOver(Transform c, RoomManager rm, string name, int lockIndex, float x, float y, float width, float height)
    {
        // Only the caption gets the space: lock 1 reads "Drive 500 km", while the click passes the
        // unchanged "500km" to pushNoDistance.
        Button cover = LockCover(c, name, "Drive " + LockTexts[lockIndex].Replace("km", " km", StringComparison.Ordinal), x, y, width, height);
        string need = LockTexts[lockIndex];
        cover.OnClick.AddListener(() => rm.pushNoDistance(need));
        return cover.GameObject;
    }

    private static Button LockCover(Transform c, string name, string text, float x, float y, float width, float height)
    {
        // Sprite 0 is the padlock of RoomSprites; the tag needs the sheet that is set on the label
        // below.
        Button cover = UiFactory.Button(c, name, "<sprite=0> " + text, 22f);
        cover.GetComponent<Image>()!.Color = LockColor;
        Label? label = cover.GetComponentInChildren<Label>();
        if (label != null)
        {
            label.SpriteSheet = RoomSprites.Sheet;
        }

        Top(cover.RectTransform, x, y, width, height);
        return cover;
    }

    private static void Caption(Transform c, string name, string text, float y, float size = 26f, float width = 140f)
    {
        Label l = UiFactory.Label(c, name, text, size);
        l.Color = Muted;
        Top(l.RectTransform, 24f, y, width, 40f);
    }

    /// <summary>
    /// Anchors to the parent's top-left corner and flips the sign of y, so callers count downwards:
    /// 84 becomes an offset of -84.
    /// </summary>
    private static void Top(RectTransform rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(width, height), new Vector2(x, -y));

    /// <summary>The region codes the room screen offers: those of the room-server setting.</summary>
    public static List<string> RegionCodes() => RoomServerSetting.Regions().Select(r => r.Code).ToList();
}
