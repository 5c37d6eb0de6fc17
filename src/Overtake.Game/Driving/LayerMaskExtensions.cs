using Overtake.Platform.Physics;

namespace Overtake.Game.Driving;

public static class LayerMaskExtensions
{
    /// <summary>True when bit <paramref name="layer"/> (0..31) of the mask is set.</summary>
    public static bool LayerInMask(this LayerMask mask, int layer) => (mask.Value | (1 << layer)) == mask.Value;
}
