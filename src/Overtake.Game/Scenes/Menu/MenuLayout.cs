using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>What the menu scene wires beyond the shell: the faded menu, the tabs and the tuning menu's place.</summary>
public sealed record MenuLayout(CanvasGroup MainMenu, Toggle[] Tabs, RectTransform TuningContainer, Button[] MapButtons)
{
    /// <summary>The ads hooks, daily reward, update notice and store of the menu.</summary>
    public MenuMonetisationParts? Monetisation { get; init; }

    /// <summary>The web donate shop of the store tab.</summary>
    public MenuDonateParts? Donate { get; init; }
}
