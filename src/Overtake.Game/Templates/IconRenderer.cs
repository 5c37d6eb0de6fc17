using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>Icons drawn from the models themselves with the software renderer, so they need no window.</summary>
public static class IconRenderer
{
    public const int CarWidth = 256;
    public const int CarHeight = 144;
    public const int WheelSize = 128;

    /// <summary>Seen from the front left, a little above, as in a showroom.</summary>
    public static readonly Vector3 CarView = Vector3.Normalize(new Vector3(0.78f, -0.36f, -1f));

    /// <summary>A car template (or any hierarchy) from the front three-quarter view.</summary>
    public static Texture2D Car(GameObject root, int width = CarWidth, int height = CarHeight, string name = "icon")
    {
        var r = new SoftwareRenderer { FieldOfView = 26f };
        r.AddHierarchy(root);
        r.FitCamera(CarView, (float)width / height, 0.05f);
        return r.Render(width, height, name);
    }

    /// <summary>A wheel model, rim face turned three-quarters toward the camera.</summary>
    public static Texture2D Wheel(Mesh mesh, Color paint, int size = WheelSize, string name = "wheel icon")
    {
        var r = new SoftwareRenderer { FieldOfView = 26f, LightDirection = Vector3.Normalize(new Vector3(-0.6f, -0.7f, 0.4f)) };
        r.Add(mesh, Matrix4x4.CreateScale(0.45f, 1f, 1f), paint);
        r.FitCamera(Vector3.Normalize(new Vector3(-1f, -0.15f, 0.45f)), 1f, 0.04f);
        return r.Render(size, size, name);
    }
}
