using Overtake.Game.Services.Donate;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>What the menu's web donate shop is, for the scene builder and for tests.</summary>
public sealed record MenuDonateParts(
    PurchaseManager Shop,
    GameObject Window,
    EmailEnter Email,
    Button OpenButton,
    Button CloseButton,
    Button EmailBuy,
    Button EmailCancel);
