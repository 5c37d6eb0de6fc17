/*
 * Reads the stored map detail once, in Awake, and deactivates one of two object lists; nothing
 * here reactivates them, so a changed setting shows only when the scene loads again.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Foundation;

/// <summary>Switches off the scene's detail objects that the stored map detail leaves out.</summary>
public sealed class ObjectQuality : Behaviour
{
    public GameObject[] lowQuality = Array.Empty<GameObject>();
    public GameObject[] middleQuality = Array.Empty<GameObject>();

    protected override void Awake()
    {
        if (!Storage.HasKey(SettingKeys.MapObjects))
        {
            return;
        }

        // The lists are not cumulative: 0 leaves middleQuality alone, and any value but 0 or 1
        // keeps everything on.
        GameObject[]? off = Storage.GetInt(SettingKeys.MapObjects) switch
        {
            0 => lowQuality,
            1 => middleQuality,
            _ => null,
        };
        if (off == null)
        {
            return;
        }

        foreach (GameObject go in off)
        {
            go?.SetActive(false);
        }
    }
}
