/*
 * Frames a scene from above and saves the shot as a PNG. The commands build on one another:
 * GenerateIcon positions the camera, which recalculates the bounds, which collects renderers if
 * the list is empty. They share meshRenderers and totalBounds, so a filled list is reused by later
 * runs. Problems with the camera or the bounds are reported through the log, not by exceptions.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tools;

/// <summary>
/// Renders a top-down picture of a whole map into a PNG file, the map's icon: collects the scene's mesh
/// renderers (and terrains), takes the box around them with a margin, puts an orthographic camera above it
/// and renders once. An authoring tool with four commands; nothing calls it in play.
/// </summary>
public sealed class IconMapGenerate : Behaviour
{
    public string path = "MapIcons";
    public string fileName = "MapIcon";
    public int textureWidth = 1024;
    public int textureHeight = 1024;
    public bool transparentBackground = true;
    public Camera? mapCamera;
    public float cameraHeight = 100f;
    public float boundsPadding = 10f;
    public MeshRenderer[]? meshRenderers;
    public bool includeTerrains = true;
    public bool includeInactiveMeshes;
    /// <summary>
    /// A bit mask with one bit per layer: -1 has all bits set and admits every layer, while 5
    /// (binary 101) admits layers 0 and 2 only.
    /// </summary>
    public int layersToInclude = -1;
    public string[] tagsToExclude = ["Player", "Car", "Vehicle"];
    public Bounds totalBounds;

    /// <summary>The folder <see cref="path"/> is relative to: the game's data files.</summary>
    public static string DataFolder => ContentFolder.Root;

    /// <summary>"Get Meshes".</summary>
    public void GetMeshes()
    {
        var kept = new List<MeshRenderer>();
        foreach (MeshRenderer r in EngineObject.FindObjectsByType<MeshRenderer>(includeInactiveMeshes))
        {
            GameObject go = r.GameObject;
            // A renderer needs its layer's bit in the mask and none of the excluded tags; both
            // tests look at its own object, not at the parents.
            if ((layersToInclude & (1 << go.Layer)) != 0 && !tagsToExclude.Any(go.CompareTag))
            {
                kept.Add(r);
            }
        }

        meshRenderers = kept.ToArray();
        Log.Info($"Found {meshRenderers.Length} mesh renderers for map icon generation");
    }

    /// <summary>"Calculate Bounds".</summary>
    public void CalculateBounds()
    {
        // Only an empty list is filled here. One assigned by hand or left from an earlier run is
        // kept, so after the scene changes GetMeshes must run again to pick up new objects.
        if (meshRenderers == null || meshRenderers.Length == 0)
        {
            GetMeshes();
            if (meshRenderers!.Length == 0)
            {
                Log.Error("No mesh renderers found to calculate bounds!");
                return;
            }
        }

        totalBounds = new Bounds(Vector3.Zero, Vector3.Zero);
        bool any = false;
        foreach (MeshRenderer r in meshRenderers)
        {
            // The list can be older than the scene, so entries that are no longer alive are passed
            // over.
            if (!Alive(r))
            {
                continue;
            }

            Take(r.Bounds, ref any);
        }

        if (includeTerrains)
        {
            foreach (Terrain t in Terrain.ActiveTerrains)
            {
                if (t.Data != null)
                {
                    Vector3 size = t.Data.Size;
                    // A terrain's position is its corner, while Bounds wants a centre: at the
                    // origin with size (200, 50, 200) the centre becomes (100, 25, 100).
                    Take(new Bounds(t.Transform.Position + (size * 0.5f), size), ref any);
                }
            }
        }

        if (!any)
        {
            Log.Error("Failed to calculate bounds - no valid objects found!");
            return;
        }

        // Doubled so the margin counts on both sides: padding 10 turns a width of 300 into 320.
        totalBounds.Expand(boundsPadding * 2f);
        Log.Info($"Total bounds calculated: Center={totalBounds.Center}, Size={totalBounds.Size}");
    }

    /// <summary>"Position Camera".</summary>
    public void PositionCamera()
    {
        if (mapCamera == null)
        {
            Log.Error("Map camera is not assigned!");
            return;
        }

        CalculateBounds();
        Vector3 c = totalBounds.Center;
        float top = c.Y + (totalBounds.Size.Y * 0.5f);
        // Measured from the top of the box, not its middle, so tall objects stay below the camera:
        // a top at 30 and a cameraHeight of 100 give Y 130.
        mapCamera.Transform.Position = new Vector3(c.X, top + cameraHeight, c.Z);
        mapCamera.Transform.Rotation = Mathf.Euler(90f, 0f, 0f);
        // The size is half the extent, taken from the longer ground side: a 320 by 220 box gives
        // 160.
        mapCamera.OrthographicSize = MathF.Max(totalBounds.Size.X, totalBounds.Size.Z) * 0.5f;
        mapCamera.Orthographic = true;
        Log.Info($"Camera positioned at {mapCamera.Transform.Position} with orthographic size {mapCamera.OrthographicSize}");
    }

    /// <summary>"Generate Icon": the file's full path, or null when the camera is missing.</summary>
    public string? GenerateIcon()
    {
        if (mapCamera == null)
        {
            Log.Error("Map camera is not assigned!");
            return null;
        }

        PositionCamera();
        string folder = Path.Combine(DataFolder, path);
        Directory.CreateDirectory(folder);

        // Saved because the render needs its own clear settings; both are put back after the
        // pixels are read. The position, rotation and projection set by PositionCamera stay.
        CameraClearFlags clear = mapCamera.ClearFlags;
        Color background = mapCamera.BackgroundColor;
        mapCamera.ClearFlags = CameraClearFlags.SolidColor;
        mapCamera.BackgroundColor = new Color(0f, 0f, 0f, transparentBackground ? 0f : 1f);

        var target = new RenderTexture(textureWidth, textureHeight);
        mapCamera.TargetTexture = target;
        mapCamera.Render();
        // ReadPixels copies from the active render texture, so this must come after the render and
        // before the read.
        RenderTexture.Active = target;

        var picture = new Texture2D(textureWidth, textureHeight, fileName);
        picture.ReadPixels(0, 0, textureWidth, textureHeight, 0, 0);
        picture.Apply();

        mapCamera.ClearFlags = clear;
        mapCamera.BackgroundColor = background;

        // Without alpha the file is RGB, 8 bits a channel.
        string file = Path.GetFullPath(Path.Combine(folder, fileName + ".png"));
        PngFile.Save(file, picture, alpha: transparentBackground);

        // Detaches the target from both places, so later renders of this camera no longer go into
        // it.
        RenderTexture.Active = null;
        mapCamera.TargetTexture = null;
        Log.Info("Map icon generated successfully at: " + file);
        return file;
    }

    private void Take(Bounds b, ref bool any)
    {
        // The first box replaces totalBounds instead of joining it. Otherwise the zero box at the
        // origin would count, and a map spanning X 100 to 200 would be framed from 0 to 200.
        if (!any)
        {
            totalBounds = b;
            any = true;
        }
        else
        {
            totalBounds.Encapsulate(b);
        }
    }
}
