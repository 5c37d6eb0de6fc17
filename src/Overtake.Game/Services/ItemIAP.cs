using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Store;

namespace Overtake.Game.Services;

/// <summary>Small record of a store product (kept for scene data; the purchase code does not use it).</summary>
[Serializable]
public sealed class ItemIAP
{
    public string productID = string.Empty;
    public bool consumable;
}
