using System.Collections;
using Overtake.Game.Foundation;
using Overtake.Game.Services;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Driving;

/// <summary>
/// The game-scene manager of a map: spawns the player's car (from resources offline, as a networked object
/// online), binds the HUD's leave and restart buttons, shows the banner, restarts the run in place and
/// leaves to the menu. Online it also announces players entering and leaving the room.
/// </summary>
public sealed class MultiplayerGameManager : NetworkCallbacks
{
    public const string MenuScene = "Menu";
    public const string StartLocationProperty = "startLocation";
    public const string SelectedCarKey = Garage.GarageSystem.SelectedCarsKey;

    public static MultiplayerGameManager? instance;

    public List<LoactionsSapwns> spawns = new();
    public KP_PlayerHandler? my_car;
    public int spawnPoint;

    /// <summary>Spawn point of a player: players 1, 2, 3... take points 0, 1, 2... and wrap around.</summary>
    public static int SpawnIndex(int actorNumber, int pointCount)
    {
        int i = (actorNumber - 1) % pointCount;
        return i < 0 ? i + pointCount : i;
    }

    /// <summary>The stored car when it is owned, else car 0 (also for a missing or out-of-range index).</summary>
    public static iCarInfo ChooseCar()
    {
        List<iCarInfo> cars = CarsManager.instance!.cars;
        if (Storage.HasKey(SelectedCarKey))
        {
            int index = Storage.GetInt(SelectedCarKey);
            if (index >= 0 && index < cars.Count && CarIdentity.IsOwned(cars[index].resInName))
            {
                return cars[index];
            }
        }

        return cars[0];
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Action exit;
        if (NetworkClient.IsConnected)
        {
            StartCoroutine(waitConnect());
            exit = goToMenuAndDisconnect;
        }
        else
        {
            spawnPoint = 0;
            StartOffline();
            exit = goToMenu;
        }

        UI_Game? hud = UI_Game.instance;
        if (hud != null)
        {
            hud.pause.back_to_garage?.OnClick.AddListener(exit);
            hud.gameOver.exitMenu?.OnClick.AddListener(exit);
            hud.gameOver.restart?.OnClick.AddListener(() => restartGame(true));
            hud.pause.back_to_spawn?.OnClick.AddListener(() => restartGame(true));
        }

        AdsManager.instance?.ShowBanner();
    }

    public void restartGame(bool ads)
    {
        Log.Info("restart");
        UI_Game.instance?.ClosePausedPanel();

        // Online the car exists only once the room is joined.
        my_car?.RestartGame(ads, -1);
    }

    public void restartSpawnPointGame(int indexSpawn) => my_car?.RestartGame(false, indexSpawn);

    public void goToMenu() => SceneLoader.LoadScene(MenuScene);

    /// <summary>The menu is loaded when the disconnection is reported.</summary>
    public void goToMenuAndDisconnect() => NetworkClient.Disconnect();

    public void StartOffline()
    {
        if (!HasCatalogue())
        {
            return;
        }

        iCarInfo car = ChooseCar();
        Log.Info("spwan" + car.resInName);
        GameObject template = LoadTemplate(car);
        Transform point = spawns[spawnPoint].spawnPoints[0];
        GameObject made = Instantiate(template, point.Position, point.Rotation);
        PlayerCarControls.Give(made);
        HandToTraffic(made);
        my_car = made.GetComponent<KP_PlayerHandler>();
    }

    public void SpawnPlayer()
    {
        Transform[] points = spawns[spawnPoint].spawnPoints;
        Transform point = points[SpawnIndex(NetworkClient.LocalActorNumber, points.Length)];
        if (!HasCatalogue())
        {
            return;
        }

        iCarInfo car = ChooseCar();
        Log.Info("Spawning car: " + car.resInName);
        GameObject made = NetworkClient.Instantiate(CarIdentity.TemplatePath(car.resInName), point.Position, point.Rotation, 0, null);
        PlayerCarControls.Give(made);
        HandToTraffic(made);
        my_car = made.GetComponent<KP_PlayerHandler>();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Info("Dissconnect");
        goToMenu();
    }

    public override void OnPlayerEnteredRoom(NetworkPlayer player) =>
        UI_Game.instance?.ShowMessage("<color=green>" + player.NickName + "</color> - " + ScriptLocalization.enterRoom);

    public override void OnPlayerLeftRoom(NetworkPlayer player) =>
        UI_Game.instance?.ShowMessage("<color=red>" + player.NickName + "</color> - " + ScriptLocalization.exitRoom);

    // The traffic is placed and recycled around the car itself: the camera rig trails it and swings round it
    // when the player orbits the view.
    private static void HandToTraffic(GameObject car)
    {
        if (NewTrafficManager.instance is { } traffic && Alive(traffic))
        {
            traffic.player = car.Transform;
        }
    }

    // A map opened without the boot scene (tools, tests) has no catalogue: it runs without the player's car.
    private static bool HasCatalogue()
    {
        if (CarsManager.instance is { cars.Count: > 0 })
        {
            return true;
        }

        Log.Warning("no car catalogue (the map was opened without the boot scene): no player car spawned");
        return false;
    }

    private static GameObject LoadTemplate(iCarInfo car)
    {
        string path = CarIdentity.TemplatePath(car.resInName);
        return Resources.Load(path) ?? throw new InvalidOperationException($"no car template at '{path}'");
    }

    private IEnumerator waitConnect()
    {
        while (!NetworkClient.InRoom)
        {
            yield return new WaitForSeconds(0.1f);
        }

        // Rooms made by the room screen always carry a start location of this map; 0 for any other.
        int location = NetworkClient.CurrentRoom?.GetInt(StartLocationProperty) ?? 0;
        spawnPoint = location >= 0 && location < spawns.Count ? location : 0;
        SpawnPlayer();
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
