using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Garage;

/// <summary>
/// Switches the emission of the buildings' shared materials. They are shared assets, so the state set here
/// holds for the map scenes loaded afterwards.
/// </summary>
public sealed class EmmisionMapOffON : Behaviour
{
    public const string EmissionKeyword = "_EMISSION";

    public Material[] emissionBuildOnOFF = Array.Empty<Material>();
    public static EmmisionMapOffON? instance;

    /// <summary>The emission state applied when the component starts.</summary>
    public bool state;

    protected override void Start()
    {
        instance = this;
        SetEmission(state);
    }

    public void SetEmission(bool enabled)
    {
        foreach (Material material in emissionBuildOnOFF)
        {
            if (enabled)
            {
                material.EnableKeyword(EmissionKeyword);
            }
            else
            {
                material.DisableKeyword(EmissionKeyword);
            }
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
