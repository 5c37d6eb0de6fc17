using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Foundation;

/// <summary>Hands the scene's shadow-casting light to the settings manager when the scene wakes.</summary>
public sealed class ShadowLight : Behaviour
{
    public Light? lightShadow;

    protected override void Awake()
    {
        SettingsManager? manager = SettingsManager.Instance;
        if (manager == null)
        {
            // A scene opened on its own, without the boot scene's managers.
            return;
        }

        manager.shadowLight = lightShadow;
        manager.GetShadows();
    }
}
