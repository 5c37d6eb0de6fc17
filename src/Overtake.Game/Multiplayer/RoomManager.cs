using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Multiplayer;

/// <summary>
/// The room screen of the menu: connects with the saved region and nickname, keeps the ping line, joins the
/// lobby and publishes the car's look there, lists the lobby's rooms, creates and joins rooms and loads the
/// room's map. The room list and the matchmaking halves live in the partial files beside this one.
/// </summary>
public sealed partial class RoomManager : NetworkCallbacks, INetworkListener
{
    public const string NameKey = "name";
    public const string RegionKey = "region";
    public const float NameLockKm = 200f;

    public static RoomManager? instance;

    public List<GameObject> roomListItems = new();
    public Button? createRoomButton;
    public Button? joinRandomRoomButton;
    public Button? nextPageButton;
    public Button? previousPageButton;
    public Label? pageIndicatorText;
    public bool isTryingToCreateRoom;
    public List<RoomListing> roomsList = new();
    public int currentPage = 1;
    public int roomsPerPage = 10;
    public int totalPages = 1;
    public GameObject? waitPanel;
    public Label? pingText;
    public Label? selectedRegion;
    public TextInput? roomNameInput;
    public List<Toggle> maxPlayers = new();
    public List<Toggle> carDensity = new();
    public List<Toggle> startLocationToogle = new();
    public List<Toggle> selectedMap = new();
    public TextInput? passwordRoomInput;
    public List<GameObject?> needForCreeateRoom = new();
    public GameObject? passwordPanel;
    public TextInput? passwordRoomEnter;
    public Label? roomNameWithPassword;
    public TextInput? playerName;
    public GameObject? buttonNoDistance;
    public string appVersion = "1";
    public string[] levelsName = Array.Empty<string>();
    public float timerPing;
    public bool changeRegion;
    public RoomListing? currentRoomInfo;

    /// <summary>Distances in km above which the room-option locks 1, 2 and 3 open.</summary>
    public static readonly float[] OptionLockKm = { 0f, 500f, 1000f, 2500f };

    // Bound once per button, whatever the number of reconnections.
    private Action? onCreate;
    private Action? onJoinRandom;
    private Action? onNext;
    private Action? onPrevious;

    /// <summary>"&lt;color=#...&gt;" of a ping time: green below 80 ms, yellow below 150 ms, red from 150 ms.</summary>
    public static string PingColor(int ms) => ms < 80 ? "<color=#84FF00>" : ms < 150 ? "<color=#FFE600>" : "<color=#FF0027>";

    /// <summary>The ping line for a ping time in ms.</summary>
    public static string PingLine(int ms) => "Ping: " + PingColor(ms) + ms + "</color>";

    /// <summary>The stored nickname, else "Player_" and a number of 6 or 7 digits (not stored).</summary>
    public static string NickNameToUse() =>
        Storage.HasKey(NameKey) ? Storage.GetString(NameKey) : "Player_" + Random.Range(100000, 9999999);

    /// <summary>The driven distance in km.</summary>
    public static float DrivenKm() => GameStats.instance?.GetStats(StatsCategory.distance) ?? 0f;

    protected override void Start() => instance = this;

    // The screen keeps hearing the service while its object is hidden, so a connection that completes after the
    // screen was left is dropped at once (the connected callback below).
    protected override void OnDisable()
    {
    }

    protected override void OnDestroy()
    {
        NetworkClient.RemoveCallbackTarget(this);
        ForgetInstance(ref instance);
    }

    public void StartServer()
    {
        if (!NetworkClient.IsConnected)
        {
            NetworkClient.IsMessageQueueRunning = true;
            NetworkClient.AutomaticallySyncScene = true;
            NetworkClient.Client.AppVersion = appVersion;

            string nick = NickNameToUse();
            NetworkClient.NickName = nick;
            playerName?.SetTextWithoutNotify(nick);

            if (Storage.HasKey(RegionKey))
            {
                string region = Storage.GetString(RegionKey);
                NetworkClient.Client.FixedRegion = region;
                Log.Info("Connecting to saved region: " + region);
            }
            else
            {
                Log.Info("No region saved. Connecting to best region.");
                NetworkClient.Client.FixedRegion = string.Empty;
            }

            NetworkClient.Connect();
            waitPanel?.SetActive(true);
            ApplyDistanceLocks(DrivenKm());
        }

        Bind(createRoomButton, ref onCreate, OnCreateRoomButtonClicked);
        Bind(joinRandomRoomButton, ref onJoinRandom, OnJoinRandomRoomButtonClicked);
        Bind(nextPageButton, ref onNext, OnNextPageButtonClicked);
        Bind(previousPageButton, ref onPrevious, OnPreviousPageButtonClicked);

        roomNameInput?.SetTextWithoutNotify("Room_" + Random.Range(100000, 999999));
        roomsList.Clear();
    }

    /// <summary>Shows the nickname lock up to 200 km and opens the option locks past their distances; a lock is never shown again here.</summary>
    public void ApplyDistanceLocks(float km)
    {
        buttonNoDistance?.SetActive(km <= NameLockKm);
        for (int i = 1; i < OptionLockKm.Length && i < needForCreeateRoom.Count; i++)
        {
            if (km > OptionLockKm[i])
            {
                needForCreeateRoom[i]?.SetActive(false);
            }
        }
    }

    public void ExitServer()
    {
        Unbind(createRoomButton, ref onCreate);
        Unbind(joinRandomRoomButton, ref onJoinRandom);
        Unbind(nextPageButton, ref onNext);
        Unbind(previousPageButton, ref onPrevious);
        NetworkClient.Disconnect();
    }

    public void SelectRegion(string region)
    {
        Storage.SetString(RegionKey, region);
        Storage.Save();
        Log.Info("Selected region: " + region);
        changeRegion = true;
        NetworkClient.Disconnect();
    }

    public void ChangeName(string name)
    {
        Storage.SetString(NameKey, name);
        Storage.Save();
        NetworkClient.NickName = name;
    }

    public void noDistanceChangeName() => pushNoDistance("200km");

    public void pushNoDistance(string needKm) => UI_GarageSystem.instance?.Push(string.Format(ScriptLocalization.noDist, needKm));

    public override void OnConnected()
    {
        waitPanel?.SetActive(false);
        if (!GameObject.ActiveSelf)
        {
            NetworkClient.Disconnect();
        }
    }

    public override void OnConnectedToMaster() => NetworkClient.JoinLobby();

    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Info("Disconnected " + cause);
        if (changeRegion)
        {
            changeRegion = false;
            StartServer();
        }
    }

    public override void OnJoinedLobby()
    {
        GarageSystem.instance?.activeCar?.SaveCustomProperties();
        Log.Info("Joined lobby");
        if (isTryingToCreateRoom)
        {
            isTryingToCreateRoom = false;
            CreateRoom();
        }
    }

    protected override void FixedUpdate()
    {
        timerPing += Time.FixedDeltaTime;
        if (timerPing > 1f)
        {
            timerPing = 0f;
            if (NetworkClient.IsConnected)
            {
                if (pingText != null)
                {
                    pingText.Text = PingLine(NetworkClient.Ping);
                }

                if (selectedRegion != null)
                {
                    selectedRegion.Text = NetworkClient.CurrentRegion;
                }
            }
        }
    }

    private static void Bind(Button? button, ref Action? bound, Action action)
    {
        if (button == null || bound != null)
        {
            return;
        }

        bound = action;
        button.OnClick.AddListener(action);
    }

    private static void Unbind(Button? button, ref Action? bound)
    {
        if (button != null && bound != null)
        {
            button.OnClick.RemoveListener(bound);
        }

        bound = null;
    }
}
