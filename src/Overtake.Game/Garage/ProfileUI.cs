using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>The main menu's profile corner; the scene decides what its labels show.</summary>
[Serializable]
public sealed class ProfileUI
{
    public Label? balance;
    public Label? odometr;
    public Button? addMoney;
}
