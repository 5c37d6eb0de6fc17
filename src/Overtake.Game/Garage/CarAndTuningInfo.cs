using Overtake.Platform.Core;

namespace Overtake.Game.Garage;

/// <summary>
/// The customisation component every car template carries. Only the car's identity is here so far: the
/// garage shows <see cref="brand"/> + " " + <see cref="model"/> and matches <see cref="carResPatch"/>
/// against the catalogue's resource names.
/// </summary>
public partial class CarAndTuningInfo : Behaviour
{
    public string brand = string.Empty;
    public string model = string.Empty;
    public string carResPatch = string.Empty;
}
