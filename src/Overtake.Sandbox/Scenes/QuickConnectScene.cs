/*
 * Sets up a minimal networked scene in two stages. Register stores a factory for the marker
 * template and the scene's Build method; Build then lays out the view and gives a NetworkManager
 * the loaded template and a spawn point. Register has to run before Build, because Build looks the
 * template up by the path registered there.
 */
using System.Numerics;
using Overtake.Game.Multiplayer;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Rendering;
using static Overtake.Game.Scenes.SceneParts;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// The quick connect on its own: a floor, a camera and a <see cref="NetworkManager"/> that joins "Room1" at
/// once; the room's master creates a marker box (the "QuickConnectMarker" template) at the spawn point.
/// </summary>
public static class QuickConnectScene
{
    public const int BuildIndex = 26;
    public const string Name = "QuickConnect";
    public const string TemplatePath = "QuickConnectMarker";

    public static void Register()
    {
        // The same constant is the lookup key and the object's name, so the two cannot drift
        // apart.
        Resources.RegisterTemplate(TemplatePath, () =>
        {
            var marker = new GameObject(TemplatePath);
            marker.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(new Vector3(2f, 2f, 2f));
            marker.AddComponent<MeshRenderer>().SharedMaterial = Lit(new Color(0.9f, 0.35f, 0.15f), 0f, 0.4f);
            marker.AddComponent<NetworkView>();
            return marker;
        });
        SceneLoader.Register(BuildIndex, Name, Build);
    }

    public static void Build(Scene scene)
    {
        var sky = new Color(0.55f, 0.68f, 0.86f);
        Atmosphere(sky, new Color(0.4f, 0.42f, 0.48f), 60f, 300f);
        Camera camera = MainCamera(sky);
        camera.Transform.Position = new Vector3(0f, 6f, -12f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Sun("Sun", new Color(1f, 0.96f, 0.9f), 1f, LightShadows.Soft, 50f, -30f);
        Part("Ground", Primitives.Plane(80f, 80f, 4), Lit(new Color(0.3f, 0.34f, 0.3f), 0f, 0.1f), Vector3.Zero);

        var spawn = new GameObject("SpawnPoint");
        // The marker is 2 high, so a centre at y = 1 stands it on the ground.
        spawn.Transform.Position = new Vector3(0f, 1f, 0f);
        var go = new GameObject("NetworkManager");
        NetworkManager manager = go.AddComponent<NetworkManager>();
        // Both fields are filled in after AddComponent has returned, so nothing that runs during
        // the add can see them.
        manager.playerTemplate = Resources.Load(TemplatePath);
        manager.spawnPoint = spawn.Transform;
    }
}
