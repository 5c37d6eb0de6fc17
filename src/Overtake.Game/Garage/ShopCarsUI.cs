using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>The car shop's controls, as the menu scene wires them.</summary>
[Serializable]
public sealed class ShopCarsUI
{
    public Label? carSelectedPrice;
    public Button? selectCar;
    public Button? buyCar;
    public Button? adsOnly;
    public Label? adsWatched;
    public Transform? contentListCar;
    public GameObject? carInfoButton;
    public Toggle[] filter = Array.Empty<Toggle>();
    public Label? carName;
    public Label? maxSpeed;
    public Label? power;
    public Color newCarsColor = new(0.25f, 0.75f, 0.35f, 1f);
    public Color vipCarsColor = new(0.85f, 0.65f, 0.15f, 1f);
    public Color adsCarsColor = new(0.3f, 0.55f, 0.95f, 1f);

    /// <summary>Writes the ads unlock progress label, when the scene has one.</summary>
    public void SetAdsWatched(string text)
    {
        if (adsWatched != null)
        {
            adsWatched.Text = text;
        }
    }
}
