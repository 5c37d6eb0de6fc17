using Overtake.Platform.Store;

namespace Overtake.Game.Services;

/// <summary>One store product of the game: what it is, what it costs before the settings say otherwise, what it gives.</summary>
public sealed record StoreProduct(string Id, ProductType Type, string Price, string Title, string Note, int Money = 0, string? Car = null);
