using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Foundation;

/// <summary>Hands the scene's post-processing volume to the settings manager when the scene starts.</summary>
public sealed class GlobalVolumeSettings : Behaviour
{
    public Volume? globalVolume;

    protected override void Start()
    {
        SettingsManager? manager = SettingsManager.Instance;
        if (manager == null)
        {
            // A scene opened on its own, without the boot scene's managers.
            return;
        }

        manager.globalVolume = globalVolume;
        manager.GetVolume();
    }
}
