using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Which local axis a cylinder runs along; X suits wheels on a car facing +Z.</summary>
public enum CylinderAxis
{
    Y,
    X,
    Z,
}
