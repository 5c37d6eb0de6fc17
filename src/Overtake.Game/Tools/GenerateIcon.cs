using System.Collections;
using System.Numerics;
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tools;

/// <summary>
/// Renders an icon of every car template under "Cars/" when it starts: an opaque shot with post-processing
/// and a transparent one, merged so the background and the car's edges stay transparent while the body
/// keeps the finished colours, written as PNG into the car's content folder (the icon the garage loads) or
/// into the tools folder. An authoring tool, run from its tool scene.
/// </summary>
public sealed class GenerateIcon : Behaviour
{
    /// <summary>Where car icons land, below the project folder: the cars' content folder.</summary>
    public const string ResourceFolder = "content/cars/";

    /// <summary>Where icons land without <see cref="saveRes"/>, below the project folder.</summary>
    public const string ToolsFolder = "artifacts/tools/";

    public RenderTexture? rt;
    public Camera? rtCameraAlpha;
    public Camera? rtCameraNoAlpha;
    public bool saveRes;

    /// <summary>True once the routine has gone through every resource.</summary>
    public bool Finished { get; private set; }

    /// <summary>The folder that holds content/ and artifacts/; the relative icon paths start here.</summary>
    public static string ProjectFolder => Path.GetDirectoryName(ContentFolder.Root.TrimEnd(Path.DirectorySeparatorChar))!;

    /// <summary>The relative path a file name of the routine is written to.</summary>
    public string PathFor(string filename) => (saveRes ? ResourceFolder : ToolsFolder) + filename + ".png";

    /// <summary>The file name the routine gives a car's icon.</summary>
    public string FileNameFor(string carResPatch) => saveRes ? carResPatch + "/icon_" + carResPatch : "icon_" + carResPatch;

    /// <summary>A copy of the render texture's picture (the filename is not used).</summary>
    public Texture2D SavePNG(string filename)
    {
        var texture = new Texture2D(rt!.Width, rt.Height, filename);
        RenderTexture.Active = rt;
        texture.ReadPixels(0, 0, rt.Width, rt.Height, 0, 0);
        texture.Apply();
        return texture;
    }

    /// <summary>Merges the shots pixel by pixel and writes the PNG file, replacing one already there.</summary>
    public void SavePNGWithAlpha(Texture2D withAlpha, Texture2D noAlpha, string filename)
    {
        if (withAlpha.Width != noAlpha.Width || withAlpha.Height != noAlpha.Height)
        {
            Log.Error("Textures must be of the same dimensions.");
            return;
        }

        var result = new Texture2D(withAlpha.Width, withAlpha.Height, filename);
        for (int y = 0; y < withAlpha.Height; y++)
        {
            for (int x = 0; x < withAlpha.Width; x++)
            {
                int i = ((y * withAlpha.Width) + x) * 4;
                byte[] from = withAlpha.Pixels[i + 3] < 255 ? withAlpha.Pixels : noAlpha.Pixels;
                Array.Copy(from, i, result.Pixels, i, 4);
            }
        }

        result.Apply();
        string path = PathFor(filename);
        PngFile.Save(Path.Combine(ProjectFolder, path), result);
        Log.Info("Saved file to: " + path);
    }

    protected override void Start() => StartCoroutine(savedImages());

    private IEnumerator savedImages()
    {
        List<object> loaded = Resources.LoadAll<object>("Cars/");
        GameObject? copy = null;
        foreach (object resource in loaded)
        {
            if (resource is not GameObject template || template.GetComponent<CarAndTuningInfo>() is not { } info)
            {
                continue;
            }

            if (copy != null)
            {
                Destroy(copy);
            }

            Log.Info(template.Name);
            BoxCollider box = template.GetComponentInChildren<BoxCollider>(true)
                ?? throw new InvalidOperationException($"car template {template.Name} has no box collider");
            copy = Instantiate(template, new Vector3(0f, 0f, -box.Center.Z), Quaternion.Identity);

            rtCameraAlpha!.GameObject.SetActive(false);
            rtCameraNoAlpha!.GameObject.SetActive(true);
            yield return new WaitForSeconds(0.5f);

            Texture2D opaque = SavePNG(info.carResPatch + "_icon");
            rtCameraAlpha.GameObject.SetActive(true);
            rtCameraNoAlpha.GameObject.SetActive(false);
            yield return new WaitForEndOfFrame();
            yield return new WaitForEndOfFrame();

            Texture2D transparent = SavePNG(info.carResPatch + "_icon");
            SavePNGWithAlpha(transparent, opaque, FileNameFor(info.carResPatch));
            yield return new WaitForSeconds(0.1f);
        }

        Resources.UnloadUnusedAssets();
        yield return null;
        Finished = true;
    }
}
