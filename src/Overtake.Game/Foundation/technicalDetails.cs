namespace Overtake.Game.Foundation;

/// <summary>A car's brand and model texts (power and top speed are carried for display).</summary>
[Serializable]
public sealed class technicalDetails
{
    public string carBrand = string.Empty;
    public string carModel = string.Empty;
    public int hp;
    public int maxSpeed;
}
