using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Tools;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Scenes.Tools;

/// <summary>
/// The car icon tool's scene: a sun, the game's vivid post-processing look, one render texture and two
/// cameras on the same spot in front of the car, left of it and a little above. The opaque camera clears to a
/// studio grey and goes through post-processing; the car stands on an unseen floor; the transparent one clears to nothing and does not.
/// </summary>
public static class CarIconScene
{
    public const string Name = "CarIcons";
    public const int BuildIndex = 90;
    public const int IconWidth = 256;
    public const int IconHeight = 144;

    /// <summary>The tool's view: from the front left, a little above, as in a showroom.</summary>
    public static readonly Vector3 ViewDirection = Vector3.Normalize(new Vector3(0.78f, -0.36f, -1f));

    public static void Register(bool saveRes) => SceneLoader.Register(BuildIndex, Name, scene => Build(saveRes));

    public static GenerateIcon Build(bool saveRes)
    {
        var sunObject = new GameObject("Sun");
        Light sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.92f);
        sunObject.Transform.Rotation = Mathf.LookRotation(Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), Vector3.UnitY);
        RenderSettings.Sun = sun;
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.5f);

        new GameObject("Global Volume").AddComponent<Volume>().Profile = PostProcessingProfiles.Vivid();

        // An unseen floor, so the car stands on its wheels while the shots are taken.
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        var rt = new RenderTexture(IconWidth, IconHeight);
        Camera noAlpha = IconCamera("Camera No Alpha", rt, new Color(0.55f, 0.57f, 0.6f), true);
        Camera alpha = IconCamera("Camera Alpha", rt, Color.Clear, false);

        var tool = new GameObject("Icon Generator").AddComponent<GenerateIcon>();
        tool.rt = rt;
        tool.rtCameraAlpha = alpha;
        tool.rtCameraNoAlpha = noAlpha;
        tool.saveRes = saveRes;
        return tool;
    }

    private static Camera IconCamera(string name, RenderTexture rt, Color background, bool postProcessing)
    {
        var go = new GameObject(name);
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 26f;
        camera.TargetTexture = rt;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.RenderPostProcessing = postProcessing;
        Vector3 target = new(0f, 0.55f, 0f);
        go.Transform.SetPositionAndRotation(target - (ViewDirection * 8.4f), Mathf.LookRotation(ViewDirection, Vector3.UnitY));
        return camera;
    }
}
