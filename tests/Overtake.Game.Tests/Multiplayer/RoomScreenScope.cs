using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Multiplayer;
using Overtake.Game.Scenes.Menu;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;
using Overtake.Rooms.Server;

namespace Overtake.Game.Tests.Multiplayer;

/// <summary>
/// The room screen as the menu builds it, on its own canvas, with a notice panel, connected to a room server
/// in this process (regions "eu" and "us" both lead to it). <see cref="Other"/> makes further devices: plain
/// clients on the same server, pumped with the game's frames.
/// </summary>
public class RoomScreenScope : GameTestScope
{
    public const string MapScene = "RoomTestMap";
    private const int MapIndex = 240;

    private readonly List<RoomClient> others = new();

    public RoomScreenScope()
    {
        RoomManager.instance = null;
        Server = new RoomServer("1");
        RoomClient game = NetworkClient.Client;
        game.Regions.Clear();
        game.Regions.Add(new RegionAddress("eu", "127.0.0.1", 1));
        game.Regions.Add(new RegionAddress("us", "127.0.0.1", 2));
        game.BestRegionPicker = r => r[0];
        game.UserId = "user-me";
        game.TransportFactory = _ => new InProcessTransport(Server);
        SceneLoader.Register(MapIndex, MapScene, _ => new GameObject("MapMarker"));
    }

    public RoomServer Server { get; }

    public RoomManager Rm { get; private set; } = null!;

    public Label Notice { get; private set; } = null!;

    public GameObject NoticePanel { get; private set; } = null!;

    public override void Dispose()
    {
        foreach (RoomClient c in others)
        {
            c.Dispose();
        }

        SceneLoader.Unregister(MapIndex);
        RoomManager.instance = null;
        base.Dispose();
    }

    /// <summary>Builds the screen; its maps all lead to a small test scene unless a test gives its own list.</summary>
    public RoomManager BuildScreen(float drivenKm = 0f, string[]? levels = null)
    {
        Overtake.Platform.Persistence.Storage.SetFloat("distance", drivenKm);
        Build(_ =>
        {
            new GameObject("GameStats").AddComponent<GameStats>();
            Canvas canvas = UiFactory.Canvas("MenuCanvas");

            // The notice of the menu shell: one panel and one camera slot are all it needs here.
            var slot = new GameObject("Slot");
            UI_menu_component panel = UiFactory.Rect(canvas.Transform, "Panel").GameObject.AddComponent<UI_menu_component>();
            UI_GarageSystem shell = new GameObject("Shell").AddComponent<UI_GarageSystem>();
            shell.panels = new List<UI_menu_component> { panel };
            shell.cinemaMachineStatus = new[] { slot };
            Notice = shell.pushText = UiFactory.Label(canvas.Transform, "PushText", string.Empty);
            NoticePanel = shell.pushPanel = UiFactory.Rect(canvas.Transform, "PushPanel").GameObject;
            NoticePanel.SetActive(false);

            Rm = RoomScreenBuilder.Build(canvas.Transform, new[] { "eu", "us" });
            Rm.levelsName = levels ?? new[] { MapScene, MapScene, MapScene, MapScene };
        });
        Step();
        return Rm;
    }

    /// <summary>The screen opened and in the lobby.</summary>
    public RoomManager OpenInLobby(float drivenKm = 0f)
    {
        BuildScreen(drivenKm);
        Rm.StartServer();
        Until(() => NetworkClient.InLobby, "the screen reaches the lobby");
        return Rm;
    }

    /// <summary>Another device on the same server, in the lobby.</summary>
    public RoomClient Other(string nick)
    {
        var c = new RoomClient { AppVersion = "1", NickName = nick, UserId = "user-" + nick, TransportFactory = _ => new InProcessTransport(Server) };
        others.Add(c);
        c.Connect();
        Until(() => c.State == ClientState.Ready, nick + " connects");
        c.JoinLobby();
        Until(() => c.InLobby, nick + " joins the lobby");
        return c;
    }

    public void Until(Func<bool> condition, string step, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            foreach (RoomClient c in others)
            {
                c.Service();
            }

            Step();
        }

        Assert.Fail($"step '{step}' did not happen");
    }

    /// <summary>Runs a few frames for answers that should not come.</summary>
    public void Settle(int frames = 10)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (RoomClient c in others)
            {
                c.Service();
            }

            Step();
        }
    }

    /// <summary>Log lines that are exactly this text.</summary>
    public int LogCount(string text) => Logs.Lines.Count(l => l.Text == text);

    public static RoomListing Listing(string name, int players = 1, int capacity = 4, bool visible = true, bool removed = false, bool open = true) =>
        new(name, players, capacity, open, visible, removed);
}
